using System.Globalization;
using Engine;
using Holdem.Core;

namespace Holdem.Commerce;

/// <summary>One history row: number, amount asked, amount paid, date and state.</summary>
public sealed class Item_WithdrawHistory : MonoBehaviour
{
    public Text? ui_Text_Id { get; set; }
    public Text? ui_Text_TargetAmount { get; set; }
    public Text? ui_Text_RealAmount { get; set; }
    public Text? ui_Text_Date { get; set; }
    public Text? ui_Text_State { get; set; }

    public void Show(SC_WithdrawRecordItem record)
    {
        Set(ui_Text_Id, record.id.ToString(CultureInfo.InvariantCulture));
        Set(ui_Text_TargetAmount, WithdrawRules.Money(WithdrawRules.Dec(record.amount)));
        Set(ui_Text_RealAmount, WithdrawRules.Money(WithdrawRules.Dec(record.freeze_amount)));
        Set(ui_Text_Date, DateText(record.create_time, TimeTool.ServerTime));
        Set(ui_Text_State, LanguageMgr.Instance.GetText(StateKey(record.status)));
    }

    /// <summary>A record's time in Brazil time: its time of day when it falls on the same date as
    /// <paramref name="now"/> (both Unix seconds), else its date.</summary>
    public static string DateText(long createTime, long now)
    {
        var at = TimeTool.GetBZTime(createTime);
        return at.Date == TimeTool.GetBZTime(now).Date
            ? at.ToString("T", CultureInfo.CurrentCulture)
            : at.ToString("d", CultureInfo.CurrentCulture);
    }

    public static string StateKey(int status) => status switch
    {
        1 => "Text50086",
        11 => "Text1018",
        13 => "Text1019",
        _ => "Text50087",
    };

    private static void Set(Text? t, string s)
    {
        if (t != null) t.text = s;
    }
}

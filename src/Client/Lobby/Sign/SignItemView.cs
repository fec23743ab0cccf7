using Engine;
using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>One day card: "Day N", the first reward's amount and picture, and the mark of the day
/// that can be signed now or of a day already signed.</summary>
public sealed class SignItemView : ViewItemBase
{
    public Transform? ui_Ts_CanSign;
    public Text? ui_Text_Day;
    public Text? ui_Text_Num;
    public Text? ui_Text_NumCanSign;
    public Image? ui_Img_Icon;
    public Transform? ui_Ts_Signed;

    /// <summary><paramref name="sound"/> false: the data could not be trusted, so no day is offered for signing.</summary>
    public void Show(SignConfig day, int nowDay, bool signedToday, bool sound)
    {
        if (ui_Text_Day != null) ui_Text_Day.text = FuncExtend.StringN(1024, day.streak);
        var first = day.reward is { Count: > 0 } r ? r[0] : null;
        var amount = first == null ? "" : "x" + first.GetCurrncyNumStr();
        if (ui_Text_Num != null) ui_Text_Num.text = amount;
        if (ui_Text_NumCanSign != null) ui_Text_NumCanSign.text = amount;
        if (first != null) UIEx.SetSprite_CurrencyAward(ui_Img_Icon, first.currency);
        bool today = day.streak == nowDay;
        ui_Ts_CanSign?.gameObject.SetActive(sound && today && !signedToday);
        ui_Ts_Signed?.gameObject.SetActive(sound && (today ? signedToday : day.streak < nowDay));
    }
}

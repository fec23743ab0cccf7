using System.Globalization;
using System.Numerics;
using Engine;
using Holdem.Core;
using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>
/// One row of the mail list: icon, kind tag, the text's beginning, the sending time (the time of day
/// for a mail of today, else the date), the unread red point and the gift icon of a mail with rewards.
/// A tap opens the mail; an unread mail without rewards is marked read first.
/// </summary>
public sealed class MailItemNew : ViewItemBase
{
    public const int PreviewChars = 20;

    public Image? ui_Img_Message;
    public Text? ui_Text_MessgeType;
    public Text? ui_Text_Content;
    public Text? ui_Text_Time;
    public Transform? ui_Ts_RedPos;
    public Transform? ui_Ts_GiftIcon;

    public SC_MessageItem? data;
    public bool isRead;
    private MailMainView? _list;

    public static readonly IReadOnlyDictionary<string, string> TypeTags = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["system"] = "Text50047",
        ["normal"] = "Text50048",
        ["invite"] = "Text50049",
        ["reward"] = "Text50050",
    };

    public void Show(SC_MessageItem mail, MailMainView list)
    {
        data = mail;
        _list = list;
        isRead = mail.IsRead;
        UIEx.SetSprite_Common(ui_Img_Message, "icon_mail");
        if (ui_Text_MessgeType != null)
            ui_Text_MessgeType.text = mail.type != null && TypeTags.TryGetValue(mail.type, out var key) ? LanguageMgr.Instance.GetText(key) : "";
        if (ui_Text_Content != null) ui_Text_Content.text = Preview(mail.text);
        if (ui_Ts_RedPos != null) list.SetRedPoint(ui_Ts_RedPos, !isRead, Vector2.Zero);
        ItemButton?.AddClick(OnClick);
        if (ui_Text_Time != null) ui_Text_Time.text = TimeText(mail.create_time, TimeTool.GetBZTime(), DisplayCulture);
        ui_Ts_GiftIcon?.gameObject.SetActive(mail.HasRewards);
    }

    /// <summary>The first 20 characters and "..." for a longer text, else the whole text.</summary>
    public static string Preview(string? text)
    {
        text ??= "";
        return text.Length > PreviewChars ? text[..PreviewChars] + "..." : text;
    }

    /// <summary>The sending time as shown: its time of day when it is of the same date as now
    /// (both in the device's zone), else its date.</summary>
    public static string TimeText(long createTime, DateTime now, CultureInfo culture)
    {
        var sent = TimeTool.GetBZTime(createTime);
        return sent.Date == now.Date ? sent.ToString(culture.DateTimeFormat.LongTimePattern, culture) : sent.ToString(culture.DateTimeFormat.ShortDatePattern, culture);
    }

    private static CultureInfo DisplayCulture =>
        CultureInfo.GetCultureInfo(LanguageMgr.Instance.CurrLanguage == LanguageType.Portuguese ? "pt-BR" : "en-US");

    private void OnClick()
    {
        var mail = data;
        if (mail == null) return;
        if (!mail.IsRead && !mail.HasRewards)
        {
            MailMainControl.Instance.Req_MarkMessage(mail.id, _ =>
            {
                Open(mail);
                if (gameObject != null) _list?.RefreshCell(gameObject.transform);
            });
            return;
        }
        Open(mail);
    }

    private void Open(SC_MessageItem mail) => MailContentControl.Instance.ShowView(new MailContentModule { data = mail, mailItem = this });

    /// <summary>Draws this row again from its mail (after it was marked read).</summary>
    public void Redraw()
    {
        if (gameObject != null && _list != null) _list.RefreshCell(gameObject.transform);
    }
}

using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>The reading panel of one mail: its text, its rewards, claim (unread) or delete (read).</summary>
public sealed class MailContentControl : PanelController<MailContentControl, MailContentView, MailContentModule>
{
    public const string ResName = "MailContentPanel";

    public MailContentControl() : base(ResName, UILayer.CHILDWINDOW) { }

    public void ShowView(MailContentModule data)
    {
        Model = data;
        ShowView(UILayer.CHILDWINDOW, null, false);
    }
}

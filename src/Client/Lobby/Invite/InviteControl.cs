using System.Text.Json.Nodes;
using Engine;
using Holdem.Core;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>
/// The invite panel: the own code to share or copy, the friends invited so far, a ready reward to
/// claim, and the entry of one friend's code. The state is the last "invite" push; the hall's
/// invite button carries a red point while its reward is ready.
/// </summary>
public sealed class InviteControl : PanelController<InviteControl, InviteView, InviteModule>
{
    public const string ResName = "InvitePanel";
    /// <summary>How long the hall's invite button waits for the invite state before it says so.</summary>
    public const float StateWaitSeconds = 15f;
    public const int MinCodeLength = 6;

    public InviteControl() : base(ResName, UILayer.CHILDWINDOW) { }

    /// <summary>Puts the panel behind the hall's red point and redraws that point on each "invite" push.</summary>
    public static void Install()
    {
        SceneHallView.InviteRedPoint = () => Instance.IsRedPoint();
        MsgHandleMgr.OnPush += (name, _) =>
        {
            if (name == "invite" && SceneHallControl.HasInstance && SceneHallControl.Instance.View.IsViewOpen)
                SceneHallControl.Instance.View.ShowInviteRedPoint();
        };
    }

    public static InviteInfo? State => MsgHandleMgr.HasInstance ? MsgHandleMgr.Instance.inviteInfo : null;

    public void ShowView(InviteModule? data) => Show(data ?? new InviteModule());

    public bool IsRedPoint() => State is { reward_flag: 1 };

    /// <summary>Binds a friend's code (at least <see cref="MinCodeLength"/> characters, sent as typed); on
    /// success the account counts as bound from now on and <paramref name="done"/> runs.</summary>
    public static void BindCode(string code, Action done)
    {
        if (code.Length < MinCodeLength)
        {
            FloatTextControl.ShowFloatText(LanguageMgr.Instance.GetText(1031));
            return;
        }
        NetManager.Instance.SendMessage(HttpUrl.url_invite_bind, new CS_InviteBind { invite_code = code }, LoginGeneration.Guard<JsonObject>(reply =>
        {
            // The server names the inviter; bound stays true even when a reply leaves it out.
            long inviter = reply["data"] is JsonObject d && d["invite_user_id"] is JsonValue v && v.TryGetValue(out long id) && id != 0 ? id : -1;
            UserDataMgr.Instance.invite_user_id = inviter;
            FloatTextControl.ShowFloatText(LanguageMgr.Instance.GetText(1018));
            done();
            if (SceneHallControl.HasInstance) SceneHallControl.Instance.View.ShowInviteCodeBtn(false);
        }), null);
    }
}

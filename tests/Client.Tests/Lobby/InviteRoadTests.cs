/*
 * Plays the invitation panels of a started client against a local dev server and checks the
 * outcome on both sides. The tests enter the hall, close the sign-in popup and wait for the invite
 * push before they open a panel, because the panel's progress text is compared at once. From there
 * Click and Type act as the player, while friends are counted straight on the server. Results are
 * read from the panels, from UserDataMgr and from the server's own state. Both tests share one
 * fixture server, so server records are looked up by user id.
 */
using Client.Tests.Resources;
using DevServer;
using Engine;
using Holdem.Core;
using Holdem.Lobby;
using Holdem.Net;
using Holdem.UI;

namespace Client.Tests.Lobby;

/// <summary>The lobby's server with an invitation reward of two friends.</summary>
public sealed class InviteServerFixture : LobbyServerFixture
{
    protected override void Configure(DevServerOptions options)
    {
        // The tests depend on this number: it is the 2 in the expected "0 / 2" and the reason two
        // counted friends make a reward ready.
        options.InviteFriendsNeeded = 2;
        options.FirstLoginRewardChips = 0; // no first-login popup over the hall
    }
}

/// <summary>Invitations through their panels against the local server: a friend's code bound once (from
/// either entry) with the refusals on the way, and a ready reward claimed once, its award shown at once.</summary>
[Collection(ClientStaticCollection.Name)]
public sealed class InviteRoadTests : LobbyRoadBase, IClassFixture<InviteServerFixture>
{
    public InviteRoadTests(InviteServerFixture f) : base(f) { }

    private static InviteView Panel => InviteControl.Instance.View;
    /// <summary>
    /// An open view whose object does not exist yet does not count, so a caller that has waited for
    /// this can go on to the panel's widgets.
    /// </summary>
    private static bool PanelShown => InviteControl.HasInstance && Panel.IsViewOpen && Panel.gameObject != null;

    private void ToHallAndInvitePanel()
    {
        Start();
        Until(() => HallShown, "the hall");
        CloseTheSignInPopup();
        // State stays null until the server's push arrives; opening the panel earlier would race
        // the progress text that is asserted without a wait.
        Until(() => InviteControl.State != null, "the invite push after the hall login");
        Click(Hall.ui_Btn_Invite, "the hall's invite button");
        Until(() => PanelShown, "the invite panel");
    }

    /// <summary>
    /// Finds the notice by its translated text and ignores other toasts. Within a test each key is
    /// waited for once, so an earlier toast cannot satisfy a later wait.
    /// </summary>
    private void Toast(string key, string what) => Until(() => Toasts().Contains(T(key)), what);

    [Fact]
    public void A_friends_code_is_bound_once_and_the_refusals_leave_the_panel_open()
    {
        // The inviter exists only as a server account, with no client of its own; the random name
        // keeps it apart from accounts already on the shared server.
        var inviter = F.Server.State.GuestLogin("inviter-" + Guid.NewGuid().ToString("N"));
        ToHallAndInvitePanel();
        Assert.Equal(T("Text10043") + " 0 / 2", Panel.ui_Text_Invite!.text);
        Assert.Equal(FuncExtend.StringN("Text50014", UserDataMgr.Instance.invite_code), Panel.ui_Text_InviteCode!.text);

        // Five characters are refused here; an unknown code by the server, whose message stays over the open panel.
        Type(Panel.ui_Input_Code, inviter.InviteCode[..5]);
        Click(Panel.ui_Btn_EnterCode, "enter code");
        Toast("Text1031", "the too-short notice");
        // With no request in flight when the notice appears, the refusal is shown to have come
        // from the client itself.
        Assert.Equal(0, NetManager.Instance.InFlight);
        Type(Panel.ui_Input_Code, "NOSUCH");
        Click(Panel.ui_Btn_EnterCode, "enter code");
        Until(() => ConfirmShown, "the server's refusal of an unknown code");
        Assert.True(PanelShown);
        // The dialog must be gone before the later wait for a refused second binding, which would
        // otherwise be met by this one.
        ConfirmPanelControl.Instance.CloseView();

        Type(Panel.ui_Input_Code, inviter.InviteCode);
        Click(Panel.ui_Btn_EnterCode, "enter code");
        Until(() => !PanelShown, "the panel closed after the binding");
        Toast("Text1018", "the success notice");
        // The binding is compared twice, in the client's copy and in the server's record, so
        // neither side can be right alone.
        Assert.Equal(inviter.UserId, UserDataMgr.Instance.invite_user_id);
        Assert.Equal(inviter.UserId, F.Server.State.ById(UserDataMgr.Instance.UserID)!.InviteUserId);

        // Bound now: the invite panel does not offer it again ...
        Click(Hall.ui_Btn_Invite, "the hall's invite button");
        Until(() => PanelShown, "the invite panel again");
        Type(Panel.ui_Input_Code, inviter.InviteCode);
        Click(Panel.ui_Btn_EnterCode, "enter code");
        Toast("Text50015", "the already-bound notice");
        Assert.Equal(0, NetManager.Instance.InFlight);
        Click(Panel.ui_Btn_Close, "close");

        // ... while the stand-alone entry asks, and the server refuses.
        Click(Hall.ui_Btn_InviteCode, "the hall's invite-code button");
        var entry = InviteCodeControl.Instance.View;
        Until(() => entry.IsViewOpen && entry.gameObject != null, "the code entry");
        Type(entry.ui_Input_Text, inviter.InviteCode);
        Click(entry.ui_Btn_OK, "OK");
        Until(() => ConfirmShown, "the server's refusal of a second binding");
        // A refusal leaves the entry open, whereas a successful binding closed the invite panel.
        Assert.True(entry.IsViewOpen);
    }

    [Fact]
    public void A_ready_reward_is_claimed_once_its_award_shows_at_once_and_the_button_shares_again()
    {
        Start();
        Until(() => HallShown, "the hall");
        CloseTheSignInPopup();
        long me = UserDataMgr.Instance.UserID;
        Until(() => InviteControl.State != null, "the invite push after the hall login");
        // Baseline for the wait below: the red point has to come from the two counted friends, not
        // from the hall login.
        Assert.Null(Hall.RedPointOf(Hall.ui_Btn_Invite!.transform));
        F.Server.CountInvitedFriend(me);
        F.Server.CountInvitedFriend(me);
        Until(() => Hall.RedPointOf(Hall.ui_Btn_Invite!.transform) != null, "the invite button's red point");

        Click(Hall.ui_Btn_Invite, "the hall's invite button");
        Until(() => PanelShown, "the invite panel");
        Assert.Equal(T("Text10030"), Panel.ui_Text_Invite!.text);
        Assert.Equal("20K", Panel.ui_Text_Num!.text);
        // Read before the claim, so both later checks expect this value plus 20,000; a second
        // payout would show as plus 40,000.
        long chips = UserDataMgr.Instance.chips;
        Click(Panel.ui_Btn_Invite, "claim");
        Until(() => !PanelShown, "the panel closed after the claim");
        // Asserted without a wait: the red point has to be gone by the time the panel has closed.
        Assert.Null(Hall.RedPointOf(Hall.ui_Btn_Invite!.transform));

        var award = CommonAwardControl.Instance.View;
        Until(() => award.IsViewOpen && award.gameObject != null, "the invitation award");
        Assert.Equal(chips + 20_000, UserDataMgr.Instance.chips);
        Click(award.ui_Btn_Close, "close the award");

        // Nothing is ready now: the button shares the code instead of claiming again.
        Click(Hall.ui_Btn_Invite, "the hall's invite button");
        Until(() => PanelShown, "the invite panel again");
        // The claim used up the two counted friends, so the progress restarts at 0 of 2. It is
        // waited for because the text may change after the panel opens.
        Until(() => Panel.ui_Text_Invite!.text == T("Text10043") + " 0 / 2", "the progress after the claim");
        Click(Panel.ui_Btn_Invite, "invite");
        Toast("Text1017", "the shared notice");
        // Exactly one share call is allowed, so the earlier press of this same button, which
        // claimed, must not have shared.
        var share = Assert.Single(Holdem.Sdk.SdkStandIns.Calls, c => c.Service == "share");
        Assert.Contains(UserDataMgr.Instance.invite_code!, share.Properties!["text"]);
        Assert.Equal(chips + 20_000, UserDataMgr.Instance.chips);
        // The button was pressed twice, yet the server's store must hold a single claim.
        Assert.Equal(1, F.Server.State.Db.Read(c => DevServer.State.InviteStore.Get(c, null, me)).Claimed);
    }
}

/*
 * Triggers the table's notices through the calls and server messages that cause them and checks
 * the dialog that results. Each case sets the money permission and the room type first, because
 * both decide the text and the caption of the confirm button. Until then runs the client until the
 * dialog is visible, and the test closes it by the button as a player would.
 */
using Client.Tests.Resources;
using Client.Tests.UI.Framework;
using Engine;
using Holdem.Core;
using Holdem.Net;
using Holdem.Table;
using Holdem.UI;

namespace Client.Tests.Table.Control;

/// <summary>
/// The table's notices reach the player as the dialogs they are (blocking, closed by the player),
/// not as toasts that fade unseen; the money refusals offer the shop only when real money is allowed.
/// </summary>
[Collection(ClientStaticCollection.Name)]
public sealed class TableNoticeTests : PanelTestBase
{
    private static ConfirmPanelView Confirm => ConfirmPanelControl.Instance.View;
    private static SceneTexasPokerControl Table => SceneTexasPokerControl.Instance;

    /// <summary>
    /// The first column is more than a label: the test switches on it and also takes the room type
    /// from it.
    /// </summary>
    public static TheoryData<string, string, bool, string?> Notices => new()
    {
        // what happens, the text shown, real money allowed, the confirm caption (null: the default)
        { "three forced folds", "Text50131", false, null },
        { "300 s alone", "Text50130", false, null },
        { "10011 still in a hand (822)", "Text50070", false, null },
        { "10011 money at a VIP table (821)", "Text50134", false, null },
        { "10011 money at a chip table (821), shop allowed", "Text50133", true, "Text50161" },
        { "5006 sent to the hall", "Text50059", false, null },
        { "reconnect refused for money", "Text50134", false, null },
    };

    [Theory]
    [MemberData(nameof(Notices))]
    public void Every_table_notice_is_a_dialog_the_player_closes(string what, string textKey, bool canCharge, string? sureKey)
    {
        UserDataMgr.Instance.white = canCharge ? 1 : 0;
        var model = Table.Model;
        // Only a name containing "chip" gives a chip table, so rewording a row can change the case
        // it tests.
        model.PokerRoomType = what.Contains("chip") ? EnumPokerRoomType.BET : EnumPokerRoomType.VIP;
        // Builds the server's refusal with the given code; 821 is the money refusal and 822 the
        // one for a player still in a hand.
        string legal(int code) => "{\"type\":10011,\"data\":{\"0\":{\"code\":" + code + ",\"message\":\"x\"}}}";
        switch (what)
        {
            case "three forced folds": Table.LeaveTableForAway("Text50131"); break;
            case "300 s alone": Table.LeaveTableForAway("Text50130"); break;
            case "10011 still in a hand (822)": Table.SC_PLAYER_LEGAL(legal(822)); break;
            case "5006 sent to the hall": Table.SC_GOTO_HALL("{\"type\":5006}"); break;
            case "reconnect refused for money":
                // A minimum one above the player's whole money makes the reconnect fail on money
                // and on nothing else.
                model.PlayerConsumeMin = UserDataMgr.Instance.TotalMoney + 1;
                DelayCallSys.Instance.ReConnectServer();
                break;
            // Both 821 rows end here; they differ by the room type and permission set above.
            default: Table.SC_PLAYER_LEGAL(legal(821)); break;
        }
        Until(() => Confirm.IsViewVisible(), "the notice dialog");
        // HasInstance is asked first, so the check does not touch Instance when there has been no
        // toast.
        Assert.False(FloatTextControl.HasInstance && FloatTextControl.Instance.View.IsViewOpen, "no toast");
        Assert.Equal(Text(textKey), Confirm.ui_Detail!.text);
        // A null key stands for the default caption, Text1002.
        Assert.Equal(Text(sureKey ?? "Text1002"), Confirm.ui_Text_Sure!.text);
        Host.Advance(30); // it does not fade
        Assert.True(Confirm.IsViewOpen);
        Confirm.OnSureClick();
        Assert.False(Confirm.IsViewOpen);
    }

    [Fact]
    public void The_first_VIP_entry_shows_the_VIP_dialog_once_per_user()
    {
        UserDataMgr.Instance.white = 1;
        Table.Model.PokerRoomType = EnumPokerRoomType.VIP;
        var vip = ConfirmPanelGameVipControl.Instance.View;
        // The first call opens the dialog. The second, after closing, must leave it shut for the
        // same user, also after one more frame.
        Table.CheckFirstEnterVip();
        Until(() => vip.IsViewVisible(), "the VIP dialog");
        Assert.Equal(Text("Text50177"), vip.ui_Detail!.text);
        // The title is shown in capitals, so the looked-up text is raised before comparing.
        Assert.Equal(Text("Text50187").ToUpperInvariant(), vip.ui_Text_Title!.text);
        vip.OnSureClick();
        Table.CheckFirstEnterVip();
        Host.Step();
        Assert.False(vip.IsViewOpen);
        Assert.False(Confirm.IsViewOpen);
    }
}

/*
 * Plays one long scenario with the client running against a local server: a hand at a chip table,
 * the profile panel checked against the server's own statistics, then a head change, a name change
 * and their refusals, and last the seat record at a table. The stages depend on their order, since
 * each uses what the one before left behind, such as head 7 or the name change already spent.
 * Clicks that open or close something are followed by a wait for the effect, as the client reaches
 * it only while it is being run. The fixture shortens game time so that the hand ends within its
 * wait.
 */
using Client.Tests.Resources;
using Engine;
using Holdem.Core;
using Holdem.Lobby;
using Holdem.Net;
using Holdem.Table;
using Holdem.UI;

namespace Client.Tests.Lobby;

/// <summary>The lobby's server with its tables quick, so that a hand ends within seconds.</summary>
public sealed class QuickTableServerFixture : LobbyServerFixture
{
    protected override void Configure(DevServer.DevServerOptions options)
    {
        // The base goes first, so that the two quick values below replace whatever it sets.
        base.Configure(options);
        options.GameTimeScale = 0.1;
        options.BotDelaySpreadSeconds = 0.3;
    }
}

/// <summary>The profile from the hall's head: the statistics of the hands played, a new head and a
/// new name (refusals keep the old ones and say why), and both seen at the table.</summary>
[Collection(ClientStaticCollection.Name)]
public sealed class ProfileRoadTests : LobbyRoadBase, IClassFixture<QuickTableServerFixture>
{
    public ProfileRoadTests(QuickTableServerFixture f) : base(f) { }

    private static PlayerInfoView Profile => PlayerInfoControl.Instance.View;
    /// <summary>
    /// An open flag alone is not enough: a view without its game object counts as not shown.
    /// </summary>
    private static bool Shown(ComponentEx v) => v.IsViewOpen && v.gameObject != null;
    /// <summary>
    /// A missing link anywhere on the way gives null instead of throwing, so a head without a
    /// sprite fails as a plain mismatch of names.
    /// </summary>
    private static string? Sprite(Transform? t, string path = "Img_Head") => t?.Find(path)?.gameObject.GetComponent<Image>()?.sprite?.name;
    /// <summary>
    /// Inactive grid children are left out, but an active one without a sprite stays as null, so
    /// the count is still that of the visible cards.
    /// </summary>
    private static List<string?> CardSprites() =>
        Enumerable.Range(0, Profile.ui_Ts_Grid!.childCount).Select(i => Profile.ui_Ts_Grid.GetChild(i).gameObject)
            .Where(g => g.activeSelf).Select(g => g.GetComponent<Image>()?.sprite?.name).ToList();

    /// <summary>
    /// The reward is waited for before it is destroyed, because the hall can be shown before it
    /// opens. The final wait is for the command queue to have nothing running, so that later clicks
    /// don't meet a popup.
    /// </summary>
    private void ToQuietHall()
    {
        Start();
        Until(() => HallShown, "the hall");
        var reward = LoginAwardControl.Instance.View;
        Until(() => Shown(reward), "the welcome reward");
        reward.MyDestroy();
        Until(() => CommandQueue.Instance.currCommand == null, "no popup running");
    }

    private void OpenProfile()
    {
        Click(Hall.ui_Ts_HeadItem!.GetComponent<Button>(), "the hall's head");
        Until(() => Shown(Profile), "the profile");
    }

    private void ToastShown(string text) => Until(() => Toasts().Contains(text), "the toast \"" + text + "\"");

    /// <summary>
    /// Closing the dialog is part of the check: the next DialogSays would otherwise be met by the
    /// old one.
    /// </summary>
    private void DialogSays(string part)
    {
        Until(() => ConfirmShown, "the server's refusal in a dialog");
        Assert.Contains(part, ConfirmPanelControl.Instance.View.ui_Detail!.text);
        Click(ConfirmPanelControl.Instance.View.ui_Btn_Sure, "OK");
    }

    [Fact]
    public void The_profile_shows_the_hands_played_a_new_head_and_name_reach_the_hall_and_the_table_and_refusals_keep_the_old_ones()
    {
        ToQuietHall();
        // This is the server's record of the player, so checks on it prove that a change arrived
        // there, while UserDataMgr and the views show the client's side.
        var me = F.Server.State.ById(UserDataMgr.Instance.UserID)!;

        // A hand at a chip table, then the profile: its statistics are the server's.
        Assert.True(RoomEntry.EnterRoom(11));
        // Leaving before the server has counted a hand could leave the profile with no statistics
        // to compare.
        Until(() => F.Server.Profiles.Of(me.UserId, "BET").GameTotal >= 1, "a hand played to its end", 60);
        SceneTexasPokerControl.Instance.LeaveTable();
        Until(() => HallShown, "back in the hall");
        // The hall can appear before the server has released the seat. The statistics are read
        // only after this wait, so that no hand still running changes them between that reading
        // and the panel's.
        Until(() => F.Server.Tables.RunningTable(me.UserId) == null, "the seat given up");
        var tip = EnterVipRoomTipsControl.Instance.View;   // the hall's popup after a first table
        Until(() => Shown(tip), "the VIP-room tip");
        tip.MyDestroy();
        Until(() => CommandQueue.Instance.currCommand == null, "no popup running");
        var stats = F.Server.Profiles.Of(me.UserId, "BET");
        OpenProfile();
        Assert.Equal(me.UserId.ToString(System.Globalization.CultureInfo.InvariantCulture), Profile.ui_Text_Id!.text);
        Assert.Equal(me.Name, Profile.ui_Text_PlayerName!.text);
        Assert.Equal(FuncExtend.GetMoneyCMStr(UserDataMgr.Instance.chips, NumberShowType.Comma), Profile.ui_Text_Money1!.text);
        Assert.False(Profile.ui_Btn_Money1!.gameObject.activeSelf || Profile.ui_Btn_Money2!.gameObject.activeSelf);
        Assert.Equal(stats.GameTotal.ToString(System.Globalization.CultureInfo.InvariantCulture), Profile.ui_Text_GameCountNum!.text);
        Assert.Equal(DevServer.Http.Profiles.WinRate(stats), Profile.ui_Text_VictoryNum!.text);
        Assert.Equal(FuncExtend.GetMoneyStr(stats.MaxPot, CurrencyType.MoneyCM, NumberShowType.M), Profile.ui_Text_MaxPotNum!.text);
        var cards = CardSprites();
        Assert.Equal(5, cards.Count);
        // CardType 0 must show five card backs; with any other value not one of the five may be a
        // back.
        if (stats.CardType == 0) Assert.All(cards, c => Assert.Equal(PlayerInfoView.CardBack, c));
        else Assert.DoesNotContain(PlayerInfoView.CardBack, cards);
        Assert.True(Profile.ui_Btn_ChangeName!.gameObject.activeSelf);

        // The head picker: 22 heads, the current one marked; head 7 is taken.
        Click(Profile.ui_Ts_HeadItem!.GetComponent<Button>(), "the profile's head");
        var picker = SelectHeadControl.Instance.View;
        Until(() => Shown(picker), "the head picker");
        // The grid's order matters: the active children must be head_1 to head_22, so index i
        // holds head i + 1, and heads[6] below is head_7.
        var heads = Enumerable.Range(0, picker.ui_Ts_Grid!.childCount).Select(i => picker.ui_Ts_Grid.GetChild(i)).Where(t => t.gameObject.activeSelf).ToList();
        Assert.Equal(Enumerable.Range(1, 22).Select(n => "head_" + n), heads.Select(h => Sprite(h)));
        Assert.Equal(me.HeadIndex, picker.currSelectIndex);
        Click(heads[6].GetComponent<Button>(), "head 7");
        // The mark is a single image moved under the chosen head, so its parent tells which head
        // is selected.
        Assert.Same(heads[6], picker.ui_Img_Selected!.transform.parent);
        Click(picker.ui_Btn_Confirm, "confirm");
        Until(() => !picker.IsViewOpen, "the picker closed");
        ToastShown(T("Text1018"));
        // The toast has been seen by now, so the server's record, the profile and the hall can be
        // compared without another wait.
        Assert.Equal(7, me.HeadIndex);
        Assert.Equal("head_7", Sprite(Profile.ui_Ts_HeadItem));
        Assert.Equal("head_7", Sprite(Hall.ui_Ts_HeadItem));

        // A refused head change says why and leaves head 7 everywhere, the picker open.
        F.Server.Faults.Refuse("user/setHead", 1004, "Heads are resting");
        Click(Profile.ui_Ts_HeadItem!.GetComponent<Button>(), "the profile's head");
        Until(() => Shown(picker), "the head picker again");
        Click(heads[8].GetComponent<Button>(), "head 9");
        Click(picker.ui_Btn_Confirm, "confirm");
        DialogSays("Heads are resting");
        Assert.True(Shown(picker));
        // Head 9 was picked and refused, so the client's own copy must still hold 7, as must the
        // sprite drawn from it.
        Assert.Equal(7, UserDataMgr.Instance.head_index);
        Assert.Equal("head_7", Sprite(Profile.ui_Ts_HeadItem));
        F.Server.Faults.Clear("user/setHead");
        Click(picker.ui_Btn_Close, "close the picker");

        // The name: checked before anything is sent, read from the input's value.
        Click(Profile.ui_Btn_ChangeName, "change name");
        var panel = ChangeNameControl.Instance.View;
        Until(() => Shown(panel), "the name panel");
        string before = me.Name;
        // Three spaces are not empty text, yet they must be turned down like a missing name, with
        // a toast rather than a dialog.
        Type(panel.ui_Input_Name, "   ");
        Click(panel.ui_Btn_Confirm, "confirm spaces");
        ToastShown(T("Text1036"));
        Type(panel.ui_Input_Name, "Zé-Pedro");
        Click(panel.ui_Btn_Confirm, "confirm a hyphen");
        // The toast names the offending character. Only the hyphen is at fault here: the accented
        // letter, and also a space, a digit and an underscore, pass in the name accepted below.
        ToastShown(FuncExtend.StringN("Text50022", "-"));
        Assert.Equal(before, me.Name);
        Type(panel.ui_Input_Name, "ZÉ Pedro_1");
        panel.ui_Text_Input!.text = "ZÉ Ped";   // what the field happens to display is not the name
        Click(panel.ui_Btn_Confirm, "confirm");
        Until(() => !panel.IsViewOpen, "the name panel closed");
        ToastShown(T("Text1037"));
        Assert.Equal("ZÉ Pedro_1", me.Name);
        Assert.Equal("ZÉ Pedro_1", Profile.ui_Text_PlayerName!.text);
        Assert.Equal("ZÉ Pedro_1", Hall.ui_Text_PlayerName!.text);
        // With this button hidden, the second attempt further down has to open the panel through
        // its control.
        Assert.False(Profile.ui_Btn_ChangeName.gameObject.activeSelf, "one change only");
        Assert.NotEqual(0, UserDataMgr.Instance.set_name_time);

        // A second change is the server's to refuse: the old name stays and the panel says why.
        ChangeNameControl.Instance.ShowView(null);
        Until(() => Shown(panel), "the name panel, opened again");
        Type(panel.ui_Input_Name, "Another");
        Click(panel.ui_Btn_Confirm, "confirm a second change");
        DialogSays("only once");
        Assert.True(Shown(panel));
        // The client must not take over the typed name before the server agrees, so "Another"
        // leaves no trace here.
        Assert.Equal("ZÉ Pedro_1", UserDataMgr.Instance.name);
        Click(panel.ui_Btn_Close, "close the name panel");
        Click(Profile.ui_Btn_Close, "close the profile");

        // At a table the seat record, which every player there receives, has the new name and head.
        Assert.True(RoomEntry.EnterRoom(11));
        var table = SceneTexasPokerControl.Instance;
        Until(() => SceneMgr.Instance.CurrSceneEnum == EnumScene.GAME_TexasPoker, "at the table");
        // The seat record carries the head as text, hence "7" and not 7. While SelfData is still
        // null the pattern simply doesn't match and the wait goes on.
        Until(() => table.Model.SelfData is { name: "ZÉ Pedro_1", head_index: "7" }, "the own seat record with the new name and head");
    }
}

using Engine;
using Holdem.Core;
using Holdem.Lobby;
using Holdem.Net;
using Holdem.Table;
using Holdem.UI;
using Client.Tests.Resources;

namespace Client.Tests.Lobby;

/// <summary>The main road: from the loading bar to the hall, into a room, a hand, back to the hall; a second start.</summary>
[Collection(ClientStaticCollection.Name)]
public sealed class HallRoadTests : LobbyRoadBase, IClassFixture<LobbyServerFixture>
{
    public HallRoadTests(LobbyServerFixture f) : base(f) { }

    [Fact]
    public void A_newcomer_claims_the_welcome_reward_plays_comes_back_to_the_vip_tip_then_quick_matches_into_a_room()
    {
        Start();
        Until(() => HallShown, "the hall");
        Assert.False(SceneLaunchControl.Instance.View.IsViewOpen);
        var rows = HallRows();
        Assert.Equal(new[] { T("Text50301"), T("Text50302") }, rows.Select(RowName).ToArray());
        Assert.Equal(UserDataMgr.Instance.name, Hall.ui_Text_PlayerName!.text);
        var bar = (MoneyCmp)Hall.moneyCmp!;
        Assert.Equal(FuncExtend.GetMoneyCMStr(UserDataMgr.Instance.chips, NumberShowType.M), bar.ui_Text_MoneyNum1!.text);
        Assert.False(bar.ui_Btn_MoneyAdd1!.gameObject.activeSelf, "the hall's currency bar never offers the shop");

        // The first popup of a new account: its welcome reward; claiming it leads to the first chip room.
        var reward = LoginAwardControl.Instance.View;
        Until(() => reward.IsViewOpen && reward.gameObject != null, "the welcome reward");
        Assert.Equal(CommandEnum.LoginAwardView, CommandQueue.Instance.currCommand?.weight);
        Assert.Equal("10000", reward.ui_Text_Num!.text);    // the plain number, the same in both languages
        long chipsBefore = UserDataMgr.Instance.chips;
        Click(reward.ui_Btn_Claim, "claim");
        var table = SceneTexasPokerControl.Instance;
        Until(() => SceneMgr.Instance.CurrSceneEnum == EnumScene.GAME_TexasPoker, "the table of the first chip room");
        Assert.Equal(chipsBefore + 10_000, UserDataMgr.Instance.chips);
        Assert.False(reward.IsViewOpen);
        Until(() => table.Model.SelfData?.user_id == UserDataMgr.Instance.UserID, "seated");
        Assert.Equal(11, F.Server.Tables.RunningTable(UserDataMgr.Instance.UserID)!.RoomId);
        Until(() => table.Model.CardsTwo.Count == 2, "the hole cards of a hand", 30);

        // Back in the hall after that first table, the VIP-room tip; its one button leads into the first
        // VIP room, and the player comes back from there.
        table.LeaveTable();
        Until(() => HallShown, "back in the hall");
        var tip = EnterVipRoomTipsControl.Instance.View;
        Until(() => tip.IsViewOpen && tip.gameObject != null, "the VIP-room tip");
        Click(tip.ui_Btn_Claim, "the tip's VIP button");
        Assert.False(tip.IsViewOpen);
        Until(() => SceneMgr.Instance.CurrSceneEnum == EnumScene.GAME_TexasPoker && table.Model.SelfData?.user_id == UserDataMgr.Instance.UserID, "seated at the first VIP table");
        Assert.Equal(EnumPokerRoomType.VIP, table.Model.PokerRoomType);
        table.LeaveTable();
        Until(() => HallShown, "back in the hall from the VIP table");

        // The chip rooms come in three stakes groups: the room list opens on the first.
        Click(HallRows()[0].GetComponent<Engine.Button>(), "the chip-room card");
        var list = TexasVipRoomControl.Instance.View;
        Until(() => list.IsViewOpen && list.gameObject != null, "the room list");
        Assert.Equal(EnumPokerRoomType.BET, table.Model.PokerRoomType);
        Assert.Equal("Novice", list.currGroupData!.group_name);
        Assert.Equal(T("Text50301").ToUpperInvariant(), list.ui_Text_Title!.text);
        // The selected tab's label is the dark one on its gold; picking another tab swaps them.
        var tabs = Enumerable.Range(0, 3).Select(i => list.ui_Ts_GridBtns!.GetChild(i).gameObject).ToList();
        string Labels() => string.Concat(tabs.Select(t => t.transform.Find("Text_Select")!.gameObject.activeSelf && !t.transform.Find("Text")!.gameObject.activeSelf ? "S" : "n"));
        Assert.Equal("Snn", Labels());
        Click(tabs[1].GetComponent<Engine.Toggle>(), "the second stakes tab");
        Assert.Equal(("nSn", "Advanced"), (Labels(), list.currGroupData!.group_name));
        Click(tabs[0].GetComponent<Engine.Toggle>(), "the first stakes tab again");
        Assert.Equal("Snn", Labels());
        // Nothing the VIP table's socket still received after the leave sets the room type back.
        Until(() => F.Server.Tables.RunningTable(UserDataMgr.Instance.UserID) == null, "the VIP table left on the server");
        Assert.Equal(EnumPokerRoomType.BET, table.Model.PokerRoomType);
        // Quick match walks the group from its last room: with the newcomer's chips that is room 12.
        Click(list.ui_Btn_QuickMatch, "quick match");
        Until(() => SceneMgr.Instance.CurrSceneEnum == EnumScene.GAME_TexasPoker, "the table");
        Assert.False(list.IsViewOpen, "the room list closes with the table");
        Until(() => table.Model.SelfData?.user_id == UserDataMgr.Instance.UserID, "seated");
        Assert.Equal(12, F.Server.Tables.RunningTable(UserDataMgr.Instance.UserID)!.RoomId);

        table.LeaveTable();
        Until(() => HallShown, "back in the hall");
        Assert.Equal(2, HallRows().Count);
    }

    [Fact]
    public void A_second_start_goes_straight_to_the_hall_with_the_stored_login_in_the_chosen_language()
    {
        Start();
        Until(() => HallShown, "the hall");
        long id = UserDataMgr.Instance.UserID;
        LanguageMgr.Instance.CurrLanguage = LanguageType.Portuguese;
        HostRef.Step(2);
        Assert.Equal("Salas de Fichas", RowName(HallRows()[0]));
        Quit();

        Start();
        Until(() => HallShown, "the hall again");
        Assert.Equal(id, UserDataMgr.Instance.UserID);
        Assert.False(LoginShown);
        Assert.Equal("Salas de Fichas", RowName(HallRows()[0]));
        Assert.Equal("Correio", Hall.ui_Btn_Message!.transform.Find("Label")!.gameObject.GetComponent<Text>()!.text);
    }
}

using Holdem.Core;
using Holdem.DevTools;
using Holdem.Lobby;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Fixtures.Lobby;

/// <summary>A logged-in newcomer and a hall configuration like the local server's, without a server.</summary>
public static class LobbyScene
{
    private const string Config = """
        {"code":0,"data":{"game_list":[{"id":2,"room_config_list":[
          {"id":11,"room_type":0,"group_name":"Novice","ext_info":{"enter_room_min":2000,"enter_room_max":100000,"small_blind":50}},
          {"id":12,"room_type":0,"group_name":"Novice","ext_info":{"enter_room_min":4000,"enter_room_max":200000,"small_blind":100}},
          {"id":13,"room_type":0,"group_name":"Advanced","ext_info":{"enter_room_min":20000,"enter_room_max":1000000,"small_blind":500}},
          {"id":14,"room_type":0,"group_name":"Master","ext_info":{"enter_room_min":200000,"enter_room_max":10000000,"small_blind":5000}},
          {"id":21,"room_type":1,"group_name":"Bronze","ext_info":{"enter_room_min":10,"enter_room_max":200,"small_blind":0.1}},
          {"id":22,"room_type":1,"group_name":"Bronze","ext_info":{"enter_room_min":50,"enter_room_max":1000,"small_blind":0.5}},
          {"id":23,"room_type":1,"group_name":"Gold","ext_info":{"enter_room_min":200,"enter_room_max":5000,"small_blind":2}}]}],
        "ext_config":{"is_open_vip":1,"cash_min":20}}}
        """;

    private const string Online = """{"type":6,"data":{"online_user":37,"online_room":[{"room_id":11,"count":12},{"room_id":12,"count":9},{"room_id":13,"count":5},{"room_id":21,"count":6},{"room_id":22,"count":4},{"room_id":23,"count":1}]}}""";

    public static void LogIn()
    {
        var u = UserDataMgr.Instance;
        u.UserID = 100001;
        u.name = "Guest100001";
        u.head_index = 3;
        u.chips = 200_000;
        u.money = 50;
        u.is_organic = 0;
        u.is_available = true;
        u.cash_min = 20;
        // A first login: the hall asks for no register prompt on its first opening.
        u.is_first_login = 1;
        NetHttpMgr.Instance.hallCfg = GameJson.Parse<SC_HALL_CFG>(Config);
        SceneHallControl.Instance.SetAllGameDict();
        SceneHallControl.Instance.Msg_SC_Message(GameJson.Parse<WebSocketMsgData>(Online));
    }

    public static void OpenHall()
    {
        LogIn();
        SceneHallControl.Instance.View.MyDestroy();
        SceneHallControl.Instance.ShowView();
    }
}

/// <summary>The hall of a newcomer: two room kinds with their players online, the currency bar, the features.</summary>
public sealed class HallFixture : PreviewFixture
{
    public override string Layout => SceneHallControl.ResName;
    public override string Name => "newcomer";
    public override void Play(PreviewStage stage, PreviewTimeline t) => t.At(0f, "hall", LobbyScene.OpenHall);
}

/// <summary>The chip-room list over the hall: three stakes groups, the first one's rooms.</summary>
public sealed class RoomListFixture : PreviewFixture
{
    public override string Layout => TexasVipRoomControl.ResName;
    public override string Name => "chips";
    public override void Play(PreviewStage stage, PreviewTimeline t)
    {
        t.At(0f, "hall", LobbyScene.OpenHall);
        t.At(0.3f, "list", () => TexasVipRoomControl.Instance.ShowView(SceneHallControl.Instance.HallShowGameList[0]));
    }
}

/// <summary>The login panel over the loading screen, its bar hidden.</summary>
public sealed class LoginPanelFixture : PreviewFixture
{
    public override string Layout => LoginControl.ResName;
    public override string Name => "choose";
    public override bool KeepLaunchScreen => true;
    public override void Play(PreviewStage stage, PreviewTimeline t) =>
        t.At(0.5f, "login panel", LoginView.ShowFromLaunch, () => SceneLaunchControl.Instance.View.IsViewOpen && SceneLaunchControl.Instance.View.gameObject != null);
}

/// <summary>The phone login opened from the login panel over the loading screen, as the player finds it.</summary>
public sealed class PhoneLoginFixture : PreviewFixture
{
    public override string Layout => PhoneLoginControl.ResName;
    public override string Name => "from-login";
    public override bool KeepLaunchScreen => true;
    public override void Play(PreviewStage stage, PreviewTimeline t)
    {
        t.At(0.5f, "login panel", LoginView.ShowFromLaunch, () => SceneLaunchControl.Instance.View.IsViewOpen && SceneLaunchControl.Instance.View.gameObject != null);
        t.At(0.9f, "phone login", () => PhoneLoginControl.Instance.ShowView(null),
            () => LoginControl.Instance.View.IsViewOpen && LoginControl.Instance.View.gameObject != null);
    }
}

/// <summary>The phone login's refusal over it: the panel beneath blurred behind the notice.</summary>
public sealed class PhoneLoginRefusedFixture : PreviewFixture
{
    private readonly PhoneLoginFixture _panel = new();
    public override string Layout => PhoneLoginControl.ResName;
    public override string Name => "refused";
    public override bool KeepLaunchScreen => true;
    public override void Play(PreviewStage stage, PreviewTimeline t)
    {
        _panel.Play(stage, t);
        t.At(1.4f, "the refusal", () => ConfirmPanelControl.ShowOkPanel(LanguageMgr.Instance.GetText("Text1028")),
            () => PhoneLoginControl.Instance.View.IsViewOpen && PhoneLoginControl.Instance.View.gameObject != null);
    }
}

/// <summary>The first-login reward over the hall.</summary>
public sealed class LoginAwardFixture : PreviewFixture
{
    public override string Layout => LoginAwardControl.ResName;
    public override string Name => "first";
    public override void Play(PreviewStage stage, PreviewTimeline t)
    {
        t.At(0f, "hall", () =>
        {
            UserDataMgr.Instance.firstLoginReward = new List<CurrencyItem> { new(3, 10_000) };
            LobbyScene.OpenHall();
        });
        t.At(0.3f, "reward", () => LoginAwardControl.Instance.ShowView(null));
    }
}

/// <summary>The register prompt over the hall, its close button coming after two seconds.</summary>
public sealed class AlertRegistFixture : PreviewFixture
{
    public override string Layout => AlertRegistControl.ResName;
    public override string Name => "prompt";
    public override void Play(PreviewStage stage, PreviewTimeline t)
    {
        t.At(0f, "hall", LobbyScene.OpenHall);
        t.At(0.3f, "prompt", () => AlertRegistControl.Instance.ShowView(null));
    }
}

/// <summary>The region picker opened from the phone login panel over the loading screen.</summary>
public sealed class RegionPickerFixture : PreviewFixture
{
    public override string Layout => SelectRegionNumControl.ResName;
    public override string Name => "codes";
    public override bool KeepLaunchScreen => true;
    public override void Play(PreviewStage stage, PreviewTimeline t)
    {
        t.At(0.5f, "phone login", () => PhoneLoginControl.Instance.ShowView(null),
            () => SceneLaunchControl.Instance.View.IsViewOpen && SceneLaunchControl.Instance.View.gameObject != null);
        t.At(0.8f, "picker", () => PhonePanels.OpenRegionPicker(PhoneLoginControl.Instance.View.ui_Ts_SelectRegionPos, () => { }),
            () => PhoneLoginControl.Instance.View.IsViewOpen && PhoneLoginControl.Instance.View.gameObject != null);
    }
}

/// <summary>The hall's reconnect cover; after its wait (short here) the notice that the server cannot be reached.</summary>
public sealed class ReconnectWaitingFixture : PreviewFixture
{
    public override string Layout => ReconnectWaitingControl.ResName;
    public override string Name => "server-away";
    public override void Play(PreviewStage stage, PreviewTimeline t)
    {
        t.At(0f, "hall", LobbyScene.OpenHall);
        t.At(0.3f, "cover", () =>
        {
            NetStateHelper.Source = () => "Wifi";
            ReconnectWaitingControl.NoticeAfterSeconds = 0.5f;
            ReconnectWaitingControl.Instance.Show();
        });
    }
}

/// <summary>The notice of a lost table connection, as it stands until the next login takes it back.</summary>
public sealed class LostTableNoticeFixture : PreviewFixture
{
    public override string Layout => ConfirmPanelControl.ResName;
    public override string Name => "table-lost";
    public override void Play(PreviewStage stage, PreviewTimeline t)
    {
        t.At(0f, "hall", LobbyScene.OpenHall);
        t.At(0.3f, "notice", () => TableNotices.Notice(Holdem.Net.WebSocketGame.LostNoticeKey));
    }
}

/*
 * Runs the real start-up against a server and waits for its two results: a user id and a hall
 * socket that has logged in. The constructor sets process-wide statics (settings, device id, hall
 * check, asset root, texture decoder), and these must be in place before the test creates the
 * entry object, which reads them as it starts.
 */
using Client.Tests.Core;
using Holdem.Core;
using Holdem.Net;

namespace Client.Tests.Accounts;

/// <summary>The whole start-up through the entry component, headless, against the dev server.</summary>
public class StartupLoginTests : CoreTestBase, IClassFixture<DevServerFixture>
{
    private readonly DevServerFixture _f;

    public StartupLoginTests(DevServerFixture f)
    {
        _f = f;
        _f.Server.Faults.ClearAll();
        var s = ClientSettings.Load(Array.Empty<string>(), new Dictionary<string, string?>());
        s.Set(ClientSettings.KeySavedRecordKey, AccountsTestBase.RecordKey);
        s.Set(ClientSettings.KeyServerRoot, f.Server.ApiUrl);
        ClientSettings.Current = s;
        // Built once and captured by the lambda, so each read in this test gives the same device,
        // while another run gets a new one.
        var device = "dev-" + Guid.NewGuid().ToString("N");
        Statics.DeviceUniqueIdentifier = () => device;
        WebSocketMgr.HallViewOpen = () => true;
        // The launch screen is a packed panel: the start-up runs over the project's packed assets.
        Assetbundle.DefineConstant.packageBundlePath = Run.PackedAssets;
        Engine.Texture2D.Decoder = Run.SizeOnlyDecoder;
    }

    [Fact]
    public void From_start_the_client_logs_in_as_a_guest_and_opens_the_hall_socket()
    {
        ClientBootstrap.CreateEntryObject();
        // HasInstance comes before Instance in both pairs, so polling does not touch a singleton
        // that start-up has not made yet.
        Assert.True(Host.RunUntilReal(() => UserDataMgr.HasInstance && UserDataMgr.Instance.UserID != 0
            && WebSocketMgr.HasInstance && WebSocketMgr.Instance.isHallSockectLogin, 20, 10),
            "no login with the hall socket open; log:\n" + string.Join("\n", Logs.TakeLast(20).Select(l => l.text)));
        Assert.Equal(EnumScene.LAUNCH, SceneMgr.Instance.CurrSceneEnum);
        Assert.False(string.IsNullOrEmpty(DataMgr.Instance.Authorization));
        WebSocketMgr.Instance.Close();
    }
}

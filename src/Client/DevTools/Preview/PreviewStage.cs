using Engine;
using Holdem.Core;

namespace Holdem.DevTools;

/// <summary>
/// Runs one fixture: starts the client offline (the version gate is never asked, so nothing
/// logs in or connects), waits for its start-up, closes the loading screen unless the fixture
/// keeps it, then lets the fixture open its panel and plays the timeline once a frame.
/// </summary>
public sealed class PreviewStage : MonoBehaviour
{
    /// <summary>Below the blur canvas and the panels.</summary>
    public const int BackdropOrder = -2;
    public static readonly Color Felt = Color.Html("#0B5D3B");

    public PreviewFixture? Fixture { get; private set; }
    public PreviewTimeline Timeline { get; } = new();

    /// <summary>True once the fixture was played (the client had started).</summary>
    public bool Playing { get; private set; }

    /// <summary>Starts the client and the fixture; the first frames run the start-up, then the fixture plays.</summary>
    public static PreviewStage Begin(PreviewFixture fixture)
    {
        // No server: the version gate stays quiet, so the launch neither logs in nor connects.
        ForceUpdateMgr.SendRequest = (_, _) => { };
        ClientBootstrap.CreateEntryObject();
        var go = new GameObject("PreviewStage");
        DontDestroyOnLoad(go);
        // The felt under every panel, so that dimmed and see-through parts read as they will at the table.
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = BackdropOrder;
        var felt = go.AddComponent<Image>();
        felt.color = Felt;
        felt.raycastTarget = false;
        var stage = go.AddComponent<PreviewStage>();
        stage.Fixture = fixture;
        return stage;
    }

    protected override void Update()
    {
        if (Fixture == null) return;
        if (!Playing)
        {
            if (main.Instance is not { Started: true }) return;
            Playing = true;
            if (!Fixture.KeepLaunchScreen)
            {
                // The loading screen closes; the hall's own panel stays shut (no one is logged in),
                // so the fixture's panel stands alone. Fixtures of the hall open it themselves.
                var hall = SceneHall.ShowPanel;
                SceneHall.ShowPanel = null;
                SceneMgr.Instance.LoadScene(EnumScene.HALL);
                SceneHall.ShowPanel = hall;
            }
            try { Fixture.Play(this, Timeline); }
            catch (Exception e) { Debug.LogError($"preview fixture {Fixture} failed to start: {e}"); }
        }
        Timeline.Tick();
    }
}

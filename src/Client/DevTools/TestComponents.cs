using Engine;
using Holdem.UI;

namespace Holdem.DevTools;

// The developers' test components. They act only where a scene or layout carries them, and none of
// the game's own layouts does; they stay as aids for trying out the engine's pieces.

/// <summary>Tweens its own vertical position to 1 over a second when it comes alive.</summary>
public sealed class TestTween : MonoBehaviour
{
    public RectTransform? rec;

    protected override void Start() => transform.DOLocalMoveY(1, 1);
}

/// <summary>Keeps the objects its two callbacks receive.</summary>
public sealed class BlendTest : MonoBehaviour
{
    public RawImage? img, img1;
    public GameObject? go, go1;
    public Action<GameObject>? show, show1;

    protected override void Start()
    {
        show = o => go = o;
        show1 = o => go1 = o;
    }

    public void Hide() { }
}

/// <summary>Plays the dealer's animations on demand.</summary>
public sealed class testDelar : MonoBehaviour
{
    public SkeletonAnimation? g;
    public Button? b1, b2, b3, b4;

    public void Idle() => g?.SetAnimation(0, "IDLE", true);
    public void faPaiPre() => g?.SetAnimation(0, "DealCardsPrepare", false);
    public void faPai() => g?.SetAnimation(0, "Reward", false);
}

/// <summary>A world position kept on an object.</summary>
public sealed class ShowWorldPos : MonoBehaviour
{
    public System.Numerics.Vector3 worldpos = System.Numerics.Vector3.Zero;

    /// <summary>The component on the object, added when it has none.</summary>
    public static ShowWorldPos Get(GameObject go) => go.GetOrAddComponent<ShowWorldPos>();
}

public sealed class Test : MonoBehaviour { }
public sealed class TestBuild : MonoBehaviour { }
public sealed class TestScene : MonoBehaviour { }
public sealed class HistoryItem : MonoBehaviour { }
public sealed class I18N : MonoBehaviour { }

/// <summary>A list-row base with a text, a picture and a button; nothing uses it.</summary>
public abstract class Item_TestViewItemBase : ViewItemBase
{
    public Text? ui_Ts_Get;
    public Image? ui_Img_Pic;
    public Button? ui_Btn_Open;
}

/// <summary>A game mode: entered, played, over.</summary>
public interface IGame
{
    void OnEnter();
    void OnPlaying();
    void OnOver();
}

public sealed class GameRummy : IGame
{
    public void OnEnter() { }
    public void OnPlaying() { }
    public void OnOver() { }
}

public sealed class GameRummy1 : IGame
{
    public void OnEnter() { }
    public void OnPlaying() { }
    public void OnOver() { }
}

using System.Numerics;
using Engine;
using Holdem.Core;

namespace Holdem.UI;

/// <summary>
/// A touch effect at every tap outside the table screen: the pooled effect "Click_Fen" is parented
/// to the child "CLICK", hidden, and shown and restarted where the pointer went down.
/// A tap before the effect has arrived shows nothing.
/// </summary>
public sealed class ClickEffect : MonoBehaviour
{
    public const string EffectName = "Click_Fen";
    public Vector3 point;
    public GameObject? effectGo;
    public RectTransform? clickParent;
    /// <summary>Whether the table screen is open (no tap effect there); the table sets it.</summary>
    public static Func<bool> TableOpen = TableSceneShown;

    static ClickEffect() => ClientStatics.RegisterReset(() => TableOpen = TableSceneShown);

    private static bool TableSceneShown() => SceneMgr.HasInstance && SceneMgr.Instance.CurrSceneEnum == EnumScene.GAME_TexasPoker;

    protected override void Start()
    {
        clickParent = transform.Find("CLICK") as RectTransform;
        if (clickParent == null) { Debug.LogError("ClickEffect needs a child CLICK on " + gameObject.Path); return; }
        var parent = clickParent;
        EffectMgr.Instance.GetEffectAsync(EffectName, go =>
        {
            if (go == null || !Alive(this)) return;
            effectGo = go;
            go.transform.SetParent(parent, false);
            go.SetActive(false);
        });
    }

    protected override void Update()
    {
        if (!Input.GetMouseButtonDown(0) || clickParent == null || TableOpen()) return;
        var world = World.ScreenToWorld(Input.mousePosition);
        point = clickParent.InverseTransformPoint(new Vector3(world, 0));
        if (effectGo == null || !Alive(effectGo)) return;
        effectGo.SetActive(false);
        effectGo.transform.localPosition = point;
        effectGo.SetActive(true); // restarts its effects
        Restart(effectGo);
    }

    /// <summary>Plays the tap: the effect grows from half its size and fades out.</summary>
    private static void Restart(GameObject go)
    {
        go.transform.DOKill();
        go.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        go.transform.DOScale(new Vector3(1.3f, 1.3f, 1), 0.35f);
        var group = go.GetComponent<CanvasGroup>();
        if (group == null) return;
        group.DOKill();
        group.alpha = 1;
        Tweens.To(() => group.alpha, a => group.alpha = a, 0f, 0.35f).SetTarget(group);
    }
}

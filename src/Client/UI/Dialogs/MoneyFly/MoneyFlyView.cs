/*
 * Flies groups of coins along random curves to a target, one group at a time. Refresh queues a
 * Flight and starts it unless isTwing says one is running; each landing raises count, and the
 * landing that reaches createCount starts the next queued flight or clears isTwing. Coins are kept
 * in flyVIPList and reused, an inactive one being free.
 */
using System.Numerics;
using Engine;
using Holdem.Core;

namespace Holdem.UI;

public abstract class MoneyFlyViewBase : ViewBase
{
    public RectTransform? ui_Ts_Item;
    public RectTransform? ui_Ts_VIPPos;
}

public sealed class MoneyFlyView : MoneyFlyViewBase
{
    public const float FlightSeconds = 1.2f;
    public readonly List<RectTransform> flyVIPList = new();
    public int createCount = 10;
    public bool isTwing;
    public int count;
    public readonly List<Action> actions = new();

    /// <summary>Random numbers of the curves; tests may seed it.</summary>
    internal static Random Rng = new();

    protected override void Awake(GameObject go)
    {
        base.Awake(go);
        ui_Ts_Item?.gameObject.SetActive(false);
    }

    public override bool CanEsc => false;
    public override bool CanMakeBottomBlur() => false;

    public void Refresh()
    {
        actions.Add(Flight);
        if (!isTwing) DoAction();
    }

    public void DoAction()
    {
        if (actions.Count == 0) return;
        var a = actions[0];
        actions.RemoveAt(0);
        a();
    }

    private void Flight()
    {
        isTwing = true;
        count = 0;
        // Ten coins start in a row 50 apart, from x = -250 to 200; the zero target stands for
        // DefaultTarget.
        for (int i = 0; i < createCount; i++)
            ShowFlyItem(new Vector3(i * 50 - 250, 0, 0), Vector3.Zero, null);
    }

    public void CloseAnim()
    {
        actions.Clear();
        foreach (var c in flyVIPList)
        {
            // Destroyed coins stay in the list, so they are skipped; hiding a live one makes it
            // free for GetItem.
            if (!EngineObject.Alive(c)) continue;
            c.DOKill();
            c.gameObject.SetActive(false);
        }
        // The running flight ends too, so the next request starts at once.
        isTwing = false;
        count = 0;
    }

    /// <summary>Where the coins go: the hall bar's money icon in this panel's space, else the fallback anchor.</summary>
    public Vector3 DefaultTarget()
    {
        var icon = UIRoots.HallMoneyIcon?.Invoke();
        if (icon != null && EngineObject.Alive(icon) && gameObject != null)
            return gameObject.transform.InverseTransformPoint(icon.position);
        return ui_Ts_VIPPos?.localPosition ?? Vector3.Zero;
    }

    public void ShowFlyItem(Vector3 startPos, Vector3 targetPos, Action? callback)
    {
        var item = GetItem();
        if (item == null) return;
        item.gameObject.SetActive(true);
        item.localPosition = startPos;
        // Zero means no target was given, so the panel's origin can't be asked for explicitly.
        var target = targetPos == Vector3.Zero ? DefaultTarget() : targetPos;
        var path = CalcBezierPath(startPos, target);
        Scheduler.Own(item.DOLocalPath(path, FlightSeconds, PathType.CatmullRom)).OnComplete(() =>
        {
            // Hidden before the callback and the next flight run, so that either can reuse this
            // coin.
            item.gameObject.SetActive(false);
            callback?.Invoke();
            count++;
            if (count >= createCount)
            {
                if (actions.Count > 0) DoAction();
                else isTwing = false;
            }
        });
    }

    public RectTransform? GetItem()
    {
        foreach (var c in flyVIPList)
            if (EngineObject.Alive(c) && !c.gameObject.activeSelf)
            {
                c.localScale = Vector3.One;
                return c;
            }
        if (ui_Ts_Item == null || gameObject == null) return null;
        var go = EngineObject.Instantiate(ui_Ts_Item.gameObject);
        go.transform.SetParent(gameObject.transform, false);
        flyVIPList.Add(go.transform);
        return go.transform;
    }

    /// <summary>
    /// Bends the path through a control point at a random angle around the midpoint, 0.3 to 1 times
    /// half the distance away: for a flight of 100 units, 15 to 50.
    /// </summary>
    public static Vector3[] CalcBezierPath(Vector3 start, Vector3 end)
    {
        var mid = new Vector3((start.X + end.X) / 2, (start.Y + end.Y) / 2, 0);
        float h = Vector3.Distance(start, end) / 2;
        float r = (float)(0.3 * h + Rng.NextDouble() * 0.7 * h);
        float theta = (float)(Rng.NextDouble() * 2 * Math.PI - Math.PI);
        var control = new Vector3(mid.X + r * MathF.Cos(theta), mid.Y + r * MathF.Sin(theta), 0);
        var pts = new Vector3[7];
        // The start is left out because the coin already stands there; t runs from 1/7 to 1, so
        // the last point is the end.
        for (int i = 1; i <= 7; i++)
        {
            float t = i / 7f;
            pts[i - 1] = new Vector3(Bezier(start.X, control.X, end.X, t), Bezier(start.Y, control.Y, end.Y, t), 0);
        }
        return pts;
    }

    /// <summary>
    /// Quadratic curve on one axis: 0, 100, 40 at t = 0.5 gives 0 + 50 + 10 = 60.
    /// </summary>
    public static float Bezier(float p0, float p1, float p2, float t) => (1 - t) * (1 - t) * p0 + 2 * t * (1 - t) * p1 + t * t * p2;

    /// <summary>
    /// Sign of the cross product: for a (0,0), b (1,0), c (0,1) it is 1, so true; points in line
    /// give false.
    /// </summary>
    public static bool IsLeft(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) > 0;
}

using System.Globalization;
using System.Numerics;
using Engine;

namespace Holdem.UI;

/// <summary>
/// The table's amount rules (comparison and rounding) and rectangle helpers. The tween component
/// accessors join when the engine's tween components exist.
/// </summary>
public static class TweenExt
{
    /// <summary>Whether the current table is a VIP room; the table model sets it.</summary>
    public static Func<bool> IsVipRoom = () => false;

    static TweenExt() => Holdem.Core.ClientStatics.RegisterReset(() => IsVipRoom = () => false);

    /// <summary>True when -1e-7 &lt; db &lt; 1e-6 (both bounds strict).</summary>
    public static bool EqualZero(double db) => db > -1e-7 && db < 1e-6;

    public static bool EqualOther(double dleft, double dright) => EqualZero(dleft - dright);

    /// <summary>Two decimals, half away from zero on the 15-significant-digit decimal form (2.675 gives 2.68).</summary>
    public static double Formate2(double db) => RoundDecimalText(db, 2);

    /// <summary>At a VIP table one decimal (half away from zero); elsewhere the nearest whole number, ties to even.</summary>
    public static double FormateShow(double db) => FormateShow(db, IsVipRoom());

    public static double FormateShow(double db, bool vip)
    {
        if (vip) return RoundDecimalText(db, 1);
        if (double.IsNaN(db)) return 0;
        return Math.Round(db, MidpointRounding.ToEven);
    }

    private static double RoundDecimalText(double db, int decimals)
    {
        if (!double.IsFinite(db)) return 0;
        var shown = decimal.Parse(db.ToString("G15", CultureInfo.InvariantCulture), NumberStyles.Float, CultureInfo.InvariantCulture);
        return (double)Math.Round(shown, decimals, MidpointRounding.AwayFromZero);
    }

    public static void SetRectPos(Transform t, Vector3 pos)
    {
        if (t is RectTransform rt) rt.anchoredPosition = new Vector2(pos.X, pos.Y);
    }

    public static void SetRectPos(Transform t, float x, float y, float z) => SetRectPos(t, new Vector3(x, y, z));

    public static void SetRectWithHeight(Transform t, Vector2 data)
    {
        if (t is RectTransform rt) rt.sizeDelta = data;
    }

    public static void SetRectWithHeight(Transform t, float Scale)
    {
        if (t is RectTransform rt && rt.sizeDelta != Vector2.Zero) rt.sizeDelta *= Scale;
    }

    public static Vector2 GetRectWithHeight(Transform t) => t is RectTransform rt ? rt.sizeDelta : Vector2.Zero;
}

using System.Numerics;
using Engine;

namespace Holdem.UI;

/// <summary>The screen's safe area in pixels (x, y from the bottom-left, width, height) and the insets
/// the safe-area components share. A desktop window has no cut-out: the safe area is the whole window,
/// unless a test or a host sets <see cref="Source"/>.</summary>
public static class SafeArea
{
    public static Func<Rect> Source = () => new Rect(0, 0, World.ScreenSize.X, World.ScreenSize.Y);

    static SafeArea() => Holdem.Core.ClientStatics.RegisterReset(() => Source = () => new Rect(0, 0, World.ScreenSize.X, World.ScreenSize.Y));

    /// <summary>dx and dy: the wider of the two sides on each axis, in pixels (both sides count as that wide).</summary>
    public static Vector2 Insets()
    {
        var s = World.ScreenSize;
        var a = Source();
        return new Vector2(MathF.Max(s.X - a.xMax, a.xMin), MathF.Max(s.Y - a.yMax, a.yMin));
    }
}

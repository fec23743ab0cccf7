using System.Numerics;
using Engine;

namespace Holdem.UI;

/// <summary>The screen's scale against the 1334 × 750 design size, computed once per run.</summary>
public static class AppInfo
{
    private static Vector2 ratio;

    static AppInfo() => Holdem.Core.ClientStatics.RegisterReset(() => ratio = Vector2.Zero);

    public static Vector2 Ratio
    {
        get
        {
            if (ratio == Vector2.Zero) ratio = new Vector2(World.ScreenSize.X / 1334f, World.ScreenSize.Y / 750f);
            return ratio;
        }
    }
}

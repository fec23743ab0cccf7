/*
 * Holds compile-time constants only, so other assemblies keep the old values until they are
 * rebuilt.
 */
namespace Holdem.UI;

/// <summary>Shared constants of the engine layer.</summary>
public static class E_ENGINE_COMMON
{
    /// <summary>
    /// Several names share the value 0, so UNKNOWN, NONE, FAIL and OFF cannot be told apart by
    /// value.
    /// </summary>
    public const int UNKNOWN = 0, NONE = 0, SUCCEED = 1, FAIL = 0, ON = 1, OFF = 0, ZERO = 0, ONE = 1, NEGATIVE_ONE = -1, TWO = 2;
    public const int APP_MODE_DEVELOP = 1, APP_MODE_RELEASE = 2;
    public const int SCREEN_TYPE_IPHONE4 = 1, SCREEN_TYPE_IPHONE5 = 2, SCREEN_TYPE_IPAD = 3;
    public const float SCREEN_RATIO_IPHONE4 = 1.5f, SCREEN_RATIO_IPHONE5 = 1.775f, SCREEN_RATIO_IPAD = 1.333f;
    /// <summary>
    /// Midpoints between neighbouring ratios: (1.333 + 1.5) / 2 = 1.4165 and (1.5 + 1.775) / 2 =
    /// 1.6375.
    /// </summary>
    public const float SCREEN_RATIO_IPAD_IPHONE4 = 1.4165f, SCREEN_RATIO_IPHONE4_IPHONE5 = 1.6375f;
    public const int SCREEN_WIDTH_IPHONE5 = 640, SCREEN_WIDTH_IPHONE4 = 640, SCREEN_WIDTH_IPAD = 768;
    public const int SCREEN_HEIGHT_IPHONE5 = 1136, SCREEN_HEIGHT_IPHONE4 = 960, SCREEN_HEIGHT_IPAD = 1024;
    public const int RANDOM_HUNDRED_PERCENT = 10000;
    public const float DATA_TO_REAL = 100.0f;
}

using System.Globalization;
using System.Text.Json;
using Engine;
using Holdem.Core;

namespace Holdem.UI;

/// <summary>
/// Tolerant conversions of text to numbers, booleans and lists, each with a fixed answer for
/// bad input (0, false, null). Numbers are read invariantly ("." before decimals), as the server sends them.
/// </summary>
public static class StringEx
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private const NumberStyles IntStyle = NumberStyles.Integer;
    private const NumberStyles FloatStyle = NumberStyles.Float;

    public static int ToInt(this string? str) => int.TryParse(str, IntStyle, Inv, out var v) ? v : 0;
    public static long ToLong(this string? str) => long.TryParse(str, IntStyle, Inv, out var v) ? v : 0;
    public static float ToFloat(this string? str) => float.TryParse(str, FloatStyle, Inv, out var v) && float.IsFinite(v) ? v : 0f;
    public static double ToDouble(this string? str) => double.TryParse(str, FloatStyle, Inv, out var v) && double.IsFinite(v) ? v : 0d;
    public static bool ToBool(this string? str) => int.TryParse(str, IntStyle, Inv, out var v) && v == 1;

    /// <summary>A text with "." is read as a double and truncated toward zero; otherwise as an integer; 0 when it does not parse.</summary>
    public static int ToIntLowerExt(this string? str)
    {
        if (str != null && str.Contains('.'))
        {
            if (double.TryParse(str, FloatStyle, Inv, out var d) && double.IsFinite(d))
            {
                var t = Math.Truncate(d);
                if (t >= int.MinValue && t <= int.MaxValue) return (int)t;
            }
            LogUtils.LogError("not a number: " + str);
            return 0;
        }
        if (int.TryParse(str, IntStyle, Inv, out var v)) return v;
        LogUtils.LogError("not an integer: " + str);
        return 0;
    }

    public static double ToDoubleExt(this string? str)
    {
        if (str == null) return 0;
        if (double.TryParse(str, FloatStyle, Inv, out var v) && double.IsFinite(v)) return v;
        LogUtils.LogError("not a number: " + str);
        return 0;
    }

    /// <summary>"[a,b]" split at every "," as the parts stand; null for empty text or a text without brackets.</summary>
    public static List<string>? ToStringList(this string? str)
    {
        if (string.IsNullOrEmpty(str)) return null;
        if (str.Length >= 2 && str[0] == '[' && str[^1] == ']')
            return new List<string>(str[1..^1].Split(','));
        Debug.LogError("配置错误:" + str);
        return null;
    }

    public static List<List<string>?>? ToNestStringList(this string? str)
    {
        if (string.IsNullOrEmpty(str)) return null;
        return str.Split('|').Select(p => p.ToStringList()).ToList();
    }

    public static List<T>? ToList<T>(this string? str)
    {
        if (string.IsNullOrEmpty(str)) return null;
        try { return JsonSerializer.Deserialize<List<T>>(str, new JsonSerializerOptions { IncludeFields = true }); }
        catch (Exception e)
        {
            Debug.LogError("配置错误：" + e.Message);
            return null;
        }
    }

    public static List<List<T>?>? ToNestList<T>(this string? str)
    {
        if (string.IsNullOrEmpty(str)) return null;
        return str.Split('|').Select(p => p.ToList<T>()).ToList();
    }
}

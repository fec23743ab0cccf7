using System.Globalization;
using System.Text;

namespace AssetPacker;

/// <summary>Built-in resources that ship beside the bundles (folder "builtin"), found by short name
/// through the "ExportResourceText" map.</summary>
public static class BuiltinResources
{
    public static readonly string[] ButtonStyles = ["Jelly", "Rubber", "PushDownSimple", "PushDown", "Shake", "Closer", "TwoStep", "FlipVertical", "FlipHorizontal"];

    public static Dictionary<string, string> Map()
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal) { ["GlobalConfig"] = "Config/GlobalConfig" };
        foreach (var s in ButtonStyles) map["ButtonAnimatorOneTime" + s] = "ButtonAnim/ButtonAnimatorOneTime" + s;
        return map;
    }

    /// <summary>Files under "builtin/", by path relative to it (the map's paths plus ".json").</summary>
    public static IEnumerable<(string Path, byte[] Bytes)> Files()
    {
        yield return ("Config/GlobalConfig.json", Encoding.UTF8.GetBytes(GlobalConfig()));
        foreach (var s in ButtonStyles)
            yield return ($"ButtonAnim/ButtonAnimatorOneTime{s}.json", Encoding.UTF8.GetBytes(ButtonAnim(s)));
    }

    private static string F(double v) => v.ToString("0.####", CultureInfo.InvariantCulture);

    /// <summary>The wheel's spin curve: fast start, long gentle stop (time and value 0..1).</summary>
    private static string GlobalConfig()
    {
        var keys = new List<string>();
        for (int i = 0; i <= 20; i++)
        {
            double t = i / 20.0, v = 1 - Math.Pow(1 - t, 4);
            keys.Add($"[{F(t)}, {F(v)}]");
        }
        return "{\n  \"turnTableAnimationCurve\": [" + string.Join(", ", keys) + "]\n}\n";
    }

    /// <summary>One press animation: state "PressedFirstTime", keys of (time s, scale x, scale y, rotation z deg).</summary>
    private static string ButtonAnim(string style)
    {
        double[][] k = style switch
        {
            "Jelly" => [[0, 1, 1, 0], [0.08, 1.12, 0.88, 0], [0.16, 0.92, 1.08, 0], [0.24, 1.04, 0.96, 0], [0.32, 1, 1, 0]],
            "Rubber" => [[0, 1, 1, 0], [0.1, 1.2, 0.8, 0], [0.2, 0.9, 1.1, 0], [0.3, 1, 1, 0]],
            "PushDownSimple" => [[0, 1, 1, 0], [0.08, 0.92, 0.92, 0], [0.16, 1, 1, 0]],
            "PushDown" => [[0, 1, 1, 0], [0.08, 0.9, 0.9, 0], [0.16, 1.04, 1.04, 0], [0.24, 1, 1, 0]],
            "Shake" => [[0, 1, 1, 0], [0.05, 1, 1, -8], [0.1, 1, 1, 8], [0.15, 1, 1, -5], [0.2, 1, 1, 3], [0.25, 1, 1, 0]],
            "Closer" => [[0, 1, 1, 0], [0.1, 0.85, 0.85, 0], [0.2, 1, 1, 0]],
            "TwoStep" => [[0, 1, 1, 0], [0.08, 0.92, 0.92, 0], [0.16, 1, 1, 0], [0.24, 0.96, 0.96, 0], [0.32, 1, 1, 0]],
            "FlipVertical" => [[0, 1, 1, 0], [0.1, 1, -1, 0], [0.2, 1, 1, 0]],
            _ => [[0, 1, 1, 0], [0.1, -1, 1, 0], [0.2, 1, 1, 0]],
        };
        return "{\n  \"state\": \"PressedFirstTime\",\n  \"keys\": [" + string.Join(", ", k.Select(r => "[" + string.Join(", ", r.Select(F)) + "]")) + "]\n}\n";
    }
}

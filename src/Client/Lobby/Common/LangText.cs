using Engine;
using Holdem.Core;

namespace Holdem.Lobby;

/// <summary>
/// A fixed label of a layout that reads its text from the language table: the layout names the
/// key, the panel applies it on every text refresh (so a language change re-texts it at once).
/// </summary>
public sealed class LangText : MonoBehaviour
{
    /// <summary>The language key ("Text50008").</summary>
    public string key { get; set; } = "";
    /// <summary>Shown upper-cased (titles).</summary>
    public bool upper { get; set; }

    /// <summary>Sets every label below a root (inactive ones included) from the current language.</summary>
    public static void ApplyAll(GameObject? root)
    {
        if (root == null || !EngineObject.Alive(root)) return;
        foreach (var l in root.GetComponentsInChildren<LangText>(true)) l.Apply();
    }

    public void Apply()
    {
        if (string.IsNullOrEmpty(key)) return;
        var text = gameObject.GetComponent<Text>();
        if (text == null) return;
        var s = LanguageMgr.Instance.GetText(key);
        text.text = upper ? s.ToUpperInvariant() : s;
    }
}

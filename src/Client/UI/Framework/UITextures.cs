using System.Numerics;
using Engine;
using Holdem.Core;

namespace Holdem.UI;

/// <summary>Pictures by their name below "buildres/" (for example "pic/bg_table.png") from the packed bundles.</summary>
public static class UITextures
{
    public const string Root = "buildres/";

    public static Texture2D? Resolve(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var info = Assetbundle.ResourceManager.Instance.LoadSync(Root + name);
        return info?.Require<Texture2D>(null);
    }
}

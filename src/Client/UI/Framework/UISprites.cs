using System.Numerics;
using Engine;
using Holdem.Core;

namespace Holdem.UI;

/// <summary>Sprites by "Atlas/sprite" name from the atlas manager; an atlas not loaded yet is loaded at once.</summary>
public static class UISprites
{
    public static Sprite? Resolve(string fullName)
    {
        int slash = fullName.IndexOf('/');
        if (slash <= 0) return null;
        var atlas = Atlas(fullName[..slash]);
        return atlas?.GetSprite(fullName[(slash + 1)..]);
    }

    public static AtlasSprites? Atlas(string tag)
    {
        var mgr = AtlasMgr.Instance;
        var a = mgr.GetAtlas(tag);
        if (a != null) return a;
        var info = Assetbundle.ResourceManager.Instance.LoadSync(AtlasMgr.AtlasRoot + tag);
        a = info?.Require<AtlasSprites>(null);
        if (a != null) mgr.AddAtlas(tag, a);
        return a;
    }
}

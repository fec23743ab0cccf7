using Engine;
using Holdem.Core;
using Holdem.UI;

namespace Holdem.Table;

/// <summary>Sets table pictures: at once from an atlas already loaded, else through the atlas bundle.</summary>
public static class TableSprites
{
    /// <summary>The current language's version of a picture: its name with the language's suffix.</summary>
    public static void SetInLanguage(Image? img, string atlas, string name) => Set(img, atlas, name + LanguageMgr.Instance.CurrLanguageSuffix);

    public static void Set(Image? img, string atlas, string name, bool nativeSize = false)
    {
        if (img == null) return;
        var sprite = AtlasMgr.Instance.GetAtlas(atlas)?.GetSprite(name);
        if (sprite != null)
        {
            img.sprite = sprite;
            if (nativeSize) img.SetNativeSize();
            return;
        }
        UIEx.SetSprite(img, atlas, name, nativeSize);
    }
}

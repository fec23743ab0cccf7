/*
 * Shows the current language's picture from an atlas on the image member of its object. OnEnable
 * runs Refresh, which finds the target, lets Split turn path into atlas and picture names, and
 * asks the atlas for the picture name plus the language suffix. The image is hidden until the
 * atlas answers.
 */
using System.Reflection;
using Engine;

namespace Holdem.Core
{
    /// <summary>Sets its image to the current language's version of an atlas picture each time it is shown.</summary>
    public sealed class MutilLanguageAtlasImage : MonoBehaviour
    {
        public string path = "";

        protected override void OnEnable() => Refresh();

        /// <summary>Atlas and picture names from ".../atlas/&lt;atlas&gt;/.../&lt;picture&gt;.png"; null when the path has no atlas part.</summary>
        public static (string Atlas, string Picture)? Split(string path)
        {
            // "Assets/ui/atlas/shop/icons/buy.png" becomes "ui/atlas/shop/icons/buy", which gives
            // atlas "shop" and picture "buy"; the folders between them are dropped.
            var p = path.Replace("Assets/", "").Replace(".png", "");
            int at = p.IndexOf("/atlas/", StringComparison.Ordinal);
            if (at < 0) return null;
            var rest = p[(at + "/atlas/".Length)..];
            int slash = rest.IndexOf('/');
            // Zero means an empty atlas name, -1 that no folder follows "/atlas/".
            if (slash <= 0) return null;
            var picture = p[(p.LastIndexOf('/') + 1)..];
            return picture.Length == 0 ? null : (rest[..slash], picture);
        }

        public void Refresh()
        {
            if (UiMember.SpriteTarget(this, path) is not { } target) return;
            var parts = Split(path);
            if (parts == null)
            {
                Debug.LogError($"picture path \"{path}\" names no atlas (expected .../atlas/<atlas>/<picture>.png)");
                return;
            }
            var (atlas, picture) = parts.Value;
            var (comp, prop) = target;
            UiMember.Show(comp, false);
            var name = picture + LanguageMgr.Instance.CurrLanguageSuffix;
            AtlasMgr.LoadAtlas(atlas, a =>
            {
                // The component can be destroyed while the atlas loads.
                if (!Alive(comp)) return;
                var sprite = a?.GetSprite(name);
                if (sprite == null) Debug.LogError($"atlas \"{atlas}\" has no picture \"{name}\"");
                else
                {
                    prop.SetValue(comp, sprite);
                    comp.rectTransform.sizeDelta = sprite.rect.size;
                }
                // Runs after a missing picture too, so the image does not stay hidden.
                UiMember.Show(comp, true);
            });
        }
    }
}

using System.Reflection;
using Engine;

namespace Holdem.Core
{
    /// <summary>Sets its image to the current language's version of a picture bundle each time it is shown.</summary>
    public sealed class MutilLanguageNormalImage : MonoBehaviour
    {
        public string path = "";

        protected override void OnEnable() => Refresh();

        /// <summary>The path with the language suffix before its extension.</summary>
        public static string WithSuffix(string path, string suffix)
        {
            int dot = path.LastIndexOf('.');
            return dot > path.LastIndexOf('/') ? path[..dot] + suffix + path[dot..] : path + suffix;
        }

        public void Refresh()
        {
            if (UiMember.SpriteTarget(this, path) is not { } target) return;
            var (comp, prop) = target;
            var p = WithSuffix(path.Replace("Assets/", ""), LanguageMgr.Instance.CurrLanguageSuffix);
            Assetbundle.ResourceManager.Instance.LoadNormalSprite(p, s =>
            {
                if (s == null || !Alive(comp)) return;
                prop.SetValue(comp, s);
                comp.rectTransform.sizeDelta = s.rect.size;
            });
        }
    }
}

/*
 * Fills the object's texture member from the bundle at path, once in Start, keeping the component
 * hidden until the picture is set and its size matches the texture's pixels.
 */
using System.Reflection;
using Engine;

namespace Holdem.Core
{
    /// <summary>Loads a texture bundle into its raw image once, when created.</summary>
    public sealed class MutilLanguageRawImage : MonoBehaviour
    {
        public string path = "";

        protected override void Start()
        {
            if (string.IsNullOrEmpty(path))
            {
                Debug.LogError("path can not be empty !!!");
                return;
            }
            path = path.Replace("Assets/", "");
            var target = UiMember.Find(gameObject, "texture", typeof(Texture2D), this);
            if (target == null)
            {
                Debug.LogError("Not have pic component !!!");
                return;
            }
            var (comp, prop) = target.Value;
            // Hidden before the request, because LoadAsync calls back before it returns when the
            // bundle is already open.
            UiMember.Show(comp, false);
            Assetbundle.ResourceManager.Instance.LoadAsync(path, (_, info) =>
            {
                if (!Alive(comp)) return;
                // Moves the request's hold to this component, so the bundle stays open while the
                // component lives.
                var tex = info.Require<Texture2D>(this);
                prop.SetValue(comp, tex);
                if (tex != null) comp.rectTransform.sizeDelta = new System.Numerics.Vector2(tex.width, tex.height);
                UiMember.Show(comp, true);
            }, (p, code) => Debug.LogError($"picture bundle \"{p}\" failed ({code})"));
        }
    }
}

using System.Reflection;
using Engine;

namespace Holdem.Core
{
    public enum LanguageType { English = 0, Portuguese = 1, Chinese = 2, Count = 3 }

    /// <summary>One offered language.</summary>
    public sealed class LuanguageInfo
    {
        public LuanguageInfo() { }
        public LuanguageInfo(string languageName, string abbrName, string httpHeader)
        {
            this.languageName = languageName;
            this.abbrName = abbrName;
            this.httpHeader = httpHeader;
        }

        public string languageName = "";
        public string abbrName = "";
        public string httpHeader = "";
    }

    /// <summary>
    /// The current language, key lookup ("Text" + number) in the language table, the offered
    /// languages, the HTTP language header and the suffix of language-specific pictures.
    /// </summary>
    public sealed class LanguageMgr : Vosk.Singleton<LanguageMgr>
    {
        public const string preStr = "Text";

        private static LanguageType _memoryRecord = LanguageType.English;

        static LanguageMgr()
        {
            ClientStatics.RegisterReset(() =>
            {
                _memoryRecord = LanguageType.English;
                ReadSavedLanguage = () => _memoryRecord;
                WriteSavedLanguage = v => _memoryRecord = v;
            });
        }

        /// <summary>Reads the language of the saved player record (an in-memory English record until the
        /// saved-record keeper sets it).</summary>
        public static Func<LanguageType> ReadSavedLanguage { get; set; } = () => _memoryRecord;

        /// <summary>Stores the language in the saved player record.</summary>
        public static Action<LanguageType> WriteSavedLanguage { get; set; } = v => _memoryRecord = v;

        public readonly Dictionary<LanguageType, LuanguageInfo> languageDict = new();

        protected override void Init()
        {
            var names = LanguageData.Get("Text1000");
            languageDict[LanguageType.English] = new LuanguageInfo(Or(names?.English, "English"), "EN", "en");
            languageDict[LanguageType.Portuguese] = new LuanguageInfo(Or(names?.Portuguese, "Português"), "PT", "pt-BR");
        }

        private static string Or(string? s, string fallback) => string.IsNullOrEmpty(s) ? fallback : s;

        /// <summary>An offered language; anything else (Chinese, a damaged value) counts as English.</summary>
        public static LanguageType Offered(LanguageType t) => t == LanguageType.Portuguese ? LanguageType.Portuguese : LanguageType.English;

        /// <summary>The current language, always one that is offered.</summary>
        public LanguageType CurrLanguage
        {
            get
            {
                LanguageType saved;
                try { saved = ReadSavedLanguage(); }
                catch (Exception e) { Debug.LogError("reading the saved language failed: " + e.Message); saved = LanguageType.English; }
                return Offered(saved);
            }
            set
            {
                var v = Offered(value);
                if (v == CurrLanguage) return;
                WriteSavedLanguage(v);
                EventManager.Instance.SendEvent(E_GAME_EVENT.On_LanguageChange, new GameEvent());
            }
        }

        public string GetText(string id)
        {
            var e = LanguageData.Get(id);
            if (e == null) return "";
            return (CurrLanguage == LanguageType.Portuguese ? e.Portuguese : e.English) ?? "";
        }

        public string GetText(int id) => GetText(preStr + id.ToString(System.Globalization.CultureInfo.InvariantCulture));

        /// <summary>The key of the first record whose Chinese or English text is exactly <paramref name="str"/>.</summary>
        public string GetKeyByString(string str)
        {
            foreach (var e in LanguageData.GetList())
                if (e.Chinese == str || e.English == str) return e.Key;
            return "";
        }

        public string GetLanguageName(LanguageType languageType) =>
            languageDict.TryGetValue(Offered(languageType), out var i) ? i.languageName : "";

        private LuanguageInfo Current => languageDict[CurrLanguage];
        public string CurrLanguageName => Current.languageName;
        public string CurrLanguageAbbrName => Current.abbrName;
        public string CurrLanguageHeader => Current.httpHeader;

        /// <summary>"" for English, "_PT" for Portuguese.</summary>
        public string CurrLanguageSuffix => CurrLanguage == LanguageType.English ? "" : "_" + CurrLanguageAbbrName;

        /// <summary>Shows the objects named "Portuguese..." only in Portuguese and "English..." only in English,
        /// for <paramref name="tran"/> and everything below it, shown or hidden.</summary>
        public void SetEffect(Transform? tran)
        {
            if (tran == null) return;
            bool pt = CurrLanguage == LanguageType.Portuguese;
            Walk(tran);

            void Walk(Transform t)
            {
                var go = t.gameObject;
                if (go.name.StartsWith("Portuguese", StringComparison.Ordinal)) go.SetActive(pt);
                else if (go.name.StartsWith("English", StringComparison.Ordinal)) go.SetActive(!pt);
                foreach (var ch in t.Children.ToArray()) Walk(ch);
            }
        }
    }

    /// <summary>
    /// Finds the UI element a language component writes to: the first other component on the object
    /// with a public writable property of the given name and type (a text's "text", an image's "sprite").
    /// </summary>
    internal static class UiMember
    {
        public static (Component Target, PropertyInfo Prop)? Find(GameObject go, string name, Type type, Component self)
        {
            foreach (var c in go.Components)
            {
                if (ReferenceEquals(c, self) || !EngineObject.Alive(c)) continue;
                var p = c.GetType().GetProperty(name, BindingFlags.Public | BindingFlags.Instance);
                if (p != null && p.CanWrite && p.PropertyType.IsAssignableFrom(type)) return (c, p);
            }
            return null;
        }

        public static void Show(Component c, bool on)
        {
            if (c is Behaviour b) b.enabled = on;
        }
    }

    /// <summary>Sets its object's text to a language key's text each time it is shown.</summary>
    public sealed class MutilLanguageText : MonoBehaviour
    {
        public int languageId;
        public bool isUpper;

        protected override void OnEnable() => Refresh();

        public void Refresh()
        {
            if (languageId == 0)
            {
                Debug.LogError("Language id can not be 0 !!!");
                return;
            }
            var target = UiMember.Find(gameObject, "text", typeof(string), this);
            if (target == null)
            {
                Debug.LogError("Not have text component !!!");
                return;
            }
            var s = LanguageMgr.Instance.GetText(languageId);
            if (isUpper) s = s.ToUpperInvariant();
            target.Value.Prop.SetValue(target.Value.Target, s);
        }
    }

    /// <summary>Sets its image to the current language's version of an atlas picture each time it is shown.</summary>
    public sealed class MutilLanguageAtlasImage : MonoBehaviour
    {
        public string path = "";

        protected override void OnEnable() => Refresh();

        /// <summary>Atlas and picture names from ".../atlas/&lt;atlas&gt;/.../&lt;picture&gt;.png"; null when the path has no atlas part.</summary>
        public static (string Atlas, string Picture)? Split(string path)
        {
            var p = path.Replace("Assets/", "").Replace(".png", "");
            int at = p.IndexOf("/atlas/", StringComparison.Ordinal);
            if (at < 0) return null;
            var rest = p[(at + "/atlas/".Length)..];
            int slash = rest.IndexOf('/');
            if (slash <= 0) return null;
            var picture = p[(p.LastIndexOf('/') + 1)..];
            return picture.Length == 0 ? null : (rest[..slash], picture);
        }

        public void Refresh()
        {
            if (string.IsNullOrEmpty(path))
            {
                Debug.LogError("path can not be empty !!!");
                return;
            }
            var target = UiMember.Find(gameObject, "sprite", typeof(Sprite), this);
            if (target == null)
            {
                Debug.LogError("Not have pic component !!!");
                return;
            }
            var parts = Split(path);
            if (parts == null)
            {
                Debug.LogError($"picture path \"{path}\" names no atlas (expected .../atlas/<atlas>/<picture>.png)");
                return;
            }
            var (atlas, picture) = parts.Value;
            var (comp, prop) = target.Value;
            UiMember.Show(comp, false);
            var name = picture + LanguageMgr.Instance.CurrLanguageSuffix;
            AtlasMgr.LoadAtlas(atlas, a =>
            {
                if (!Alive(comp)) return;
                var sprite = a?.GetSprite(name);
                if (sprite == null) Debug.LogError($"atlas \"{atlas}\" has no picture \"{name}\"");
                else
                {
                    prop.SetValue(comp, sprite);
                    comp.rectTransform.sizeDelta = sprite.rect.size;
                }
                UiMember.Show(comp, true);
            });
        }
    }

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
            if (string.IsNullOrEmpty(path))
            {
                Debug.LogError("path can not be empty !!!");
                return;
            }
            var target = UiMember.Find(gameObject, "sprite", typeof(Sprite), this);
            if (target == null)
            {
                Debug.LogError("Not have pic component !!!");
                return;
            }
            var (comp, prop) = target.Value;
            var p = WithSuffix(path.Replace("Assets/", ""), LanguageMgr.Instance.CurrLanguageSuffix);
            Assetbundle.ResourceManager.Instance.LoadNormalSprite(p, s =>
            {
                if (s == null || !Alive(comp)) return;
                prop.SetValue(comp, s);
                comp.rectTransform.sizeDelta = s.rect.size;
            });
        }
    }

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
            UiMember.Show(comp, false);
            Assetbundle.ResourceManager.Instance.LoadAsync(path, (_, info) =>
            {
                if (!Alive(comp)) return;
                var tex = info.Require<Texture2D>(this);
                prop.SetValue(comp, tex);
                if (tex != null) comp.rectTransform.sizeDelta = new System.Numerics.Vector2(tex.width, tex.height);
                UiMember.Show(comp, true);
            }, (p, code) => Debug.LogError($"picture bundle \"{p}\" failed ({code})"));
        }
    }
}

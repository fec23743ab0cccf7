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
}

/*
 * Loads a config table into memory once and answers lookups on it. The static getters go through
 * Instance, which builds the model, walks a GameDataTableParser row by row and has the subclass's
 * MakeEntity turn each row into a record. Records land in a list and in one of two dictionaries,
 * and the loaded model is shared until the registered reset drops it.
 */
using System.Text.Json;
using Engine;
using Holdem.Shared.Codec;
using Holdem.UI;

namespace Holdem.Core
{
    /// <summary>Base of every table record.</summary>
    public abstract class AbstractEntity
    {
        public int Id { get; set; }
        public string Key { get; set; } = "";
    }

    /// <summary>A read-only table loaded on first use from the config bundle, listed in file order and
    /// looked up by key (first column "Key") or id (first column "Id").</summary>
    public abstract class AbstractDBModel<T, P> where T : AbstractDBModel<T, P>, new() where P : AbstractEntity
    {
        private static T? instance;

        static AbstractDBModel()
        {
            // Static fields exist per closed generic type, so each table registers a reset for its
            // own instance.
            ClientStatics.RegisterReset(() => instance = null);
        }

        protected readonly List<P> m_List = new();
        protected readonly Dictionary<int, P> m_Dic = new();
        protected readonly Dictionary<string, P> m_KeyDic = new(StringComparer.Ordinal);

        protected AbstractDBModel() { }

        public static T Instance
        {
            get
            {
                if (instance == null)
                {
                    var t = new T();
                    t.LoadData();
                    // Stored only after LoadData returns, so an exception leaves the field null
                    // and the next access tries again.
                    instance = t;
                }
                return instance;
            }
        }

        protected abstract string FileName { get; }
        protected abstract P MakeEntity(GameDataTableParser parse);

        /// <summary>The table bytes; the config bundle by default.</summary>
        protected virtual byte[]? ReadFile() => ConfigMgr.Instance.GetCfg(FileName ?? "");

        private void LoadData()
        {
            using var parser = new GameDataTableParser(ReadFile(), FileName ?? "");
            bool useKey = parser.useKey;
            while (!parser.Eof)
            {
                var e = MakeEntity(parser);
                m_List.Add(e);
                // A repeated key or id replaces the earlier record here, while m_List keeps both.
                // Only one dictionary is filled, so Get(int) on a Key table returns null.
                if (useKey) m_KeyDic[e.Key] = e;
                else m_Dic[e.Id] = e;
                parser.Next();
            }
        }

        public List<P> _GetList() => m_List;
        public P? _Get(int id) => m_Dic.TryGetValue(id, out var e) ? e : null;
        public P? _Get(string key) => key != null && m_KeyDic.TryGetValue(key, out var e) ? e : null;

        public static List<P> GetList() => Instance._GetList();
        public static P? Get(int id) => Instance._Get(id);
        public static P? Get(string key) => Instance._Get(key);
    }
}

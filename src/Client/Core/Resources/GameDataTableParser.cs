/*
 * Steps through a decoded config table one row at a time for AbstractDBModel. The constructor
 * decodes the bytes and maps column names to indexes; the caller then loops on Eof, reads fields
 * of the current row by name and calls Next. The cursor only moves forward, so a second pass needs
 * a new parser.
 */
using System.Text.Json;
using Engine;
using Holdem.Shared.Codec;
using Holdem.UI;

namespace Holdem.Core
{
    /// <summary>Reads one table file into a grid; rows 0-2 are the names and two header rows.</summary>
    public sealed class GameDataTableParser : IDisposable
    {
        private string[][] m_GameData = Array.Empty<string[]>();
        private Dictionary<string, int> m_FieldNameDic = new(StringComparer.Ordinal);
        private string[] m_FieldName = Array.Empty<string>();
        private int m_Row;
        /// <summary>
        /// Starts past the header rows and indexes the whole grid, headers included. With three
        /// header rows and a row count of 5, rows 3 and 4 are read and Eof turns true at 5.
        /// </summary>
        private int m_CurRowNo = ConfigTableCodec.FirstDataRow;

        public GameDataTableParser(string path) : this(ConfigMgr.Instance.GetCfg(path), path) { }

        /// <summary>Over table bytes directly; null bytes give an empty table (logged).</summary>
        public GameDataTableParser(byte[]? data, string name)
        {
            if (data == null)
            {
                Debug.LogError($"config table \"{name}\" is missing from the config bundle; it is empty");
                // Leaves the row count at 0, so Eof is true at once and useKey stays false.
                return;
            }
            var table = ConfigTableCodec.Read(data, name);
            m_Row = table.RowCount;
            m_GameData = table.Rows.ToArray();
            m_FieldName = table.FieldNames.ToArray();
            // If a column name occurs twice, the later column wins.
            for (int c = 0; c < m_FieldName.Length; c++) m_FieldNameDic[m_FieldName[c]] = c;
            useKey = m_FieldName.Length > 0 && m_FieldName[0] == "Key";
            if (m_FieldName.Length > 0 && m_FieldName[0] != "Key" && m_FieldName[0] != "Id")
                Debug.LogError($"config table \"{name}\": the first column must be Key or Id");
        }

        public bool useKey { get; }
        public IReadOnlyList<string> FieldName => m_FieldName;
        public bool Eof => m_CurRowNo >= m_Row;

        public void Next()
        {
            if (!Eof) m_CurRowNo++;
        }

        public string? GetFieldValue(string fieldName)
        {
            if (m_CurRowNo < ConfigTableCodec.FirstDataRow || m_CurRowNo >= m_Row) return null;
            // An unknown column is logged on each call, so one missing column gives an error per
            // row read.
            if (!m_FieldNameDic.TryGetValue(fieldName, out var c))
            {
                Debug.LogError($"config table has no column \"{fieldName}\"");
                return null;
            }
            return m_GameData[m_CurRowNo][c];
        }

        public void Dispose()
        {
            m_FieldNameDic = new Dictionary<string, int>();
            m_FieldName = Array.Empty<string>();
            m_GameData = Array.Empty<string[]>();
            // With no rows left, Eof is true and GetFieldValue returns null after disposal.
            m_Row = 0;
        }
    }
}

/*
 * Maps the rows of the "Language" table to records holding one text per language, which
 * LanguageMgr looks up by key.
 */
using System.Text.Json;
using Engine;
using Holdem.Shared.Codec;
using Holdem.UI;

namespace Holdem.Core
{
    public sealed class LanguageEntity : AbstractEntity
    {
        public string? Chinese { get; set; }
        public string? English { get; set; }
        public string? Portuguese { get; set; }
    }

    public sealed class LanguageData : AbstractDBModel<LanguageData, LanguageEntity>
    {
        protected override string FileName => "Language";

        protected override LanguageEntity MakeEntity(GameDataTableParser parse) => new()
        {
            Key = parse.GetFieldValue("Key") ?? "",
            Chinese = parse.GetFieldValue("Chinese"),
            English = parse.GetFieldValue("English"),
            Portuguese = parse.GetFieldValue("Portuguese"),
        };
    }
}

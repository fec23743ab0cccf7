/*
 * Maps the rows of the "CollectionCard" table to typed records; loading, caching and lookup come
 * from AbstractDBModel.
 */
using System.Text.Json;
using Engine;
using Holdem.Shared.Codec;
using Holdem.UI;

namespace Holdem.Core
{
    public sealed class CollectionCardEntity : AbstractEntity
    {
        public string? Name { get; set; }
        /// <summary>Language key of the hand category's name.</summary>
        public string? TextId { get; set; }
        public int Frame { get; set; }
        public int Level { get; set; }
        public int Star { get; set; }
    }

    public sealed class CollectionCardData : AbstractDBModel<CollectionCardData, CollectionCardEntity>
    {
        protected override string FileName => "CollectionCard";

        /// <summary>
        /// Runs once per data row, with the parser already on that row. Key is not set and keeps
        /// its empty default, so lookups rely on the table's first column being Id, which makes the
        /// base class index by id.
        /// </summary>
        protected override CollectionCardEntity MakeEntity(GameDataTableParser parse) => new()
        {
            Id = parse.GetFieldValue("Id").ToInt(),
            Name = parse.GetFieldValue("Name"),
            TextId = parse.GetFieldValue("TextId"),
            Frame = parse.GetFieldValue("Frame").ToInt(),
            Level = parse.GetFieldValue("Level").ToInt(),
            Star = parse.GetFieldValue("Star").ToInt(),
        };
    }
}

/*
 * Reads the "Region" table into entities, taking each field by its column name as text and turning
 * only Id and IsAvailable into numbers.
 */
using System.Text.Json;
using Engine;
using Holdem.Shared.Codec;
using Holdem.UI;

namespace Holdem.Core
{
    public sealed class RegionEntity : AbstractEntity
    {
        public string? Name { get; set; }
        public string? NameEN { get; set; }
        /// <summary>One or more telephone codes separated by "|".</summary>
        public string? Telephone { get; set; }
        public string? ISO2 { get; set; }
        public int IsAvailable { get; set; }
        public string? CountryCode { get; set; }
    }

    public sealed class RegionData : AbstractDBModel<RegionData, RegionEntity>
    {
        protected override string FileName => "Region";

        /// <summary>
        /// The quoted names must match the table's columns, so renaming a column means changing it
        /// here too. Telephone is kept as read: a value such as "1|44" stays one string, and
        /// whoever uses it has to split it.
        /// </summary>
        protected override RegionEntity MakeEntity(GameDataTableParser parse) => new()
        {
            Id = parse.GetFieldValue("Id").ToInt(),
            Name = parse.GetFieldValue("Name"),
            NameEN = parse.GetFieldValue("NameEN"),
            Telephone = parse.GetFieldValue("Telephone"),
            ISO2 = parse.GetFieldValue("ISO2"),
            IsAvailable = parse.GetFieldValue("IsAvailable").ToInt(),
            CountryCode = parse.GetFieldValue("CountryCode"),
        };
    }
}

using Holdem.Core;

namespace Holdem.Lobby;

/// <summary>One row of the region picker: a region and one of its calling codes.</summary>
public sealed class RegionNumData
{
    public RegionEntity regionEntity = new();
    public string regionNum = "";
    public int index;

    /// <summary>The picker's rows: every offered region, one row per calling code, in table order.</summary>
    public static List<RegionNumData> BuildAll()
    {
        var rows = new List<RegionNumData>();
        foreach (var r in RegionData.GetList())
        {
            if (r.IsAvailable != 1) continue;
            var codes = RegionMgr.Instance.GetTelephoneListById(r.Id);
            for (int i = 0; i < codes.Count; i++) rows.Add(new RegionNumData { regionEntity = r, regionNum = codes[i], index = i });
        }
        return rows;
    }
}

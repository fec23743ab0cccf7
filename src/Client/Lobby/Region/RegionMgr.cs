using Engine;
using Holdem.Core;

namespace Holdem.Lobby;

/// <summary>
/// The player's phone region: its calling code (a region may have several, the chosen one by its
/// position), its country code for requests, and the code-prefixed form of a typed number.
/// </summary>
public sealed class RegionMgr : Singleton<RegionMgr>
{
    public static int baXiRegionId = DataMgr.DefaultRegionId;

    private readonly Dictionary<int, List<string>> cachePhoneList = new();

    public static void Install() => Statics.CountrySource = () => Instance.CurrCountryCode;

    /// <summary>The calling codes of a region, in column order (cached for the run).</summary>
    public List<string> GetTelephoneListById(int id)
    {
        if (cachePhoneList.TryGetValue(id, out var list)) return list;
        var tel = RegionData.Get(id)?.Telephone ?? "";
        list = tel.Split('|', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
        cachePhoneList[id] = list;
        return list;
    }

    /// <summary>The current region's row. A saved region or code position the table does not offer
    /// falls back to Brazil and its first code, with a log line.</summary>
    public RegionEntity? CurrRegion
    {
        get
        {
            var data = DataMgr.Instance;
            var row = RegionData.Get(data.RegionId);
            if (row == null && data.RegionId != baXiRegionId)
            {
                Debug.LogWarning($"region {data.RegionId} is not in the region table; Brazil is used");
                data.RegionId = baXiRegionId;
                data.RegionIndex = 0;
                row = RegionData.Get(baXiRegionId);
            }
            if (row != null)
            {
                int count = GetTelephoneListById(row.Id).Count;
                if (count > 1 && (data.RegionIndex < 0 || data.RegionIndex >= count))
                {
                    Debug.LogWarning($"code position {data.RegionIndex} of region {row.Id} does not exist; its first code is used");
                    data.RegionIndex = 0;
                }
            }
            return row;
        }
    }

    /// <summary>The current calling code: the only one, or the chosen one of several.</summary>
    public string CurrPhoneCode
    {
        get
        {
            var row = CurrRegion;
            if (row == null) return "";
            var list = GetTelephoneListById(row.Id);
            if (list.Count == 0) return "";
            return list.Count == 1 ? list[0] : list[DataMgr.Instance.RegionIndex];
        }
    }

    /// <summary>The current code followed directly by the typed number: the form every phone request sends.</summary>
    public string GetCurrRegionNumPhone(string phone) => CurrPhoneCode + phone;

    public string CurrCountryCode => CurrRegion?.CountryCode ?? "";

    public string BrazilPhoneCode => RegionData.Get(baXiRegionId)?.Telephone ?? "";

    public bool IsBzPhoneCode => CurrPhoneCode == BrazilPhoneCode;
}

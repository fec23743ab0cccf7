using Engine;
using Holdem.Core;
using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>One picker row: "+code", the flag and the name; a click chooses it.</summary>
public sealed class Item_SelectRegionNum : MonoBehaviour
{
    public Text? Text_RegionNum { get; set; }
    public Image? Img_Country { get; set; }
    public Button? btn { get; set; }
    /// <summary>The region's name in the current language.</summary>
    public Text? Text_Name { get; set; }

    public void Show(RegionNumData row, Action<RegionNumData> choose)
    {
        if (Text_RegionNum != null) Text_RegionNum.text = "+" + row.regionNum;
        if (Text_Name != null)
            Text_Name.text = (LanguageMgr.Instance.CurrLanguage == LanguageType.English ? row.regionEntity.NameEN : row.regionEntity.Name) ?? "";
        UIEx.SetSprite(Img_Country, GameConst.CommonAtlasName, (row.regionEntity.ISO2 ?? "").ToLowerInvariant(), true);
        btn?.AddClick(() => choose(row));
    }
}

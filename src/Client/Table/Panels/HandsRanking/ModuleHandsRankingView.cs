using Engine;
using Holdem.Core;
using Holdem.UI;

namespace Holdem.Table;

/// <summary>
/// The hand-ranking chart: one row per hand category, the strongest first. Row i of N shows the
/// name of category N - i from the collection-card table; a row without a table entry keeps its
/// own text. The title is the "Tablerules" picture in the player's language.
/// </summary>
public sealed class ModuleHandsRankingView : ComponentEx
{
    public Button? ui_bgClick;
    public Image? ui_bgTitle;
    public Button? ui_ButtonClose;
    public Transform? ui_Grid;
    public Text? ui_Text_Title;

    protected override void Start(GameObject go)
    {
        base.Start(go);
        ui_bgClick?.AddClick(OnClickBack, UIEx.CloseSound);
        ui_ButtonClose?.AddClick(OnClickBack, UIEx.CloseSound);
    }

    public override void SetText()
    {
        if (ui_Text_Title != null) ui_Text_Title.text = FuncExtend.StringN("Text50069").ToUpperInvariant();
        if (ui_Grid != null)
        {
            int n = ui_Grid.childCount;
            for (int i = 0; i < n; i++)
            {
                var entry = CollectionCardData.Get(n - i);
                if (entry?.TextId is { Length: > 0 } key) UIEx.SetChildText(ui_Grid.GetChild(i), "Text", FuncExtend.StringN(key));
            }
        }
        UIEx.SetSprite(ui_bgTitle, "Game1", "Tablerules", true, true);
    }

    public void OnClickBack() => MyDestroy();

    public void Show() { if (gameObject != null) gameObject.SetActive(true); }
    public void Reset() { if (gameObject != null) gameObject.SetActive(false); }
}

using Engine;
using Holdem.Core;
using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>
/// One collection tile: the category's name, background and stars (or the royal mark), and once
/// collected its five cards in display order, its frame and, while new, the NEW badge; until then
/// five card backs.
/// </summary>
public sealed class Item_CardView : ViewItemBase
{
    public const int HandSize = 5;

    public Image? ui_Img_Bg;
    public Text? ui_Text_Name;
    public GameObject? ui_Ts_New;
    public Text? ui_Text_New;
    public Transform? ui_Ts_GridStar;
    public GameObject? ui_Item_Star;
    public GameObject? ui_Ts_Royal;
    public Transform? ui_Ts_GridCard;
    // The card-image template. Named apart from the tile template (Item_Card) of the panels that
    // hold the tiles, since a bound name names one node of a layout.
    public Image? ui_Item_HandCard;
    public Transform? ui_Ts_Frame;

    public CollectionDataItem? item;
    private List<GameObject>? _frames;

    private List<GameObject> Frames =>
        _frames ??= ui_Ts_Frame == null ? new() : Enumerable.Range(0, ui_Ts_Frame.childCount).Select(i => ui_Ts_Frame.GetChild(i).gameObject).ToList();

    public void Show(CollectionDataItem data)
    {
        item = data;
        var row = data.cfg;
        if (ui_Text_Name != null) ui_Text_Name.text = string.IsNullOrEmpty(row?.TextId) ? "" : LanguageMgr.Instance.GetText(row.TextId);
        var net = data.net;
        if (net != null)
        {
            ui_Ts_New?.SetActive(net.is_new);
            if (net.is_new && ui_Text_New != null) ui_Text_New.text = LanguageMgr.Instance.GetText("Text50027").ToUpperInvariant();
            ui_Ts_Frame?.gameObject.SetActive(true);
            var frames = Frames;
            for (int i = 0; i < frames.Count; i++) frames[i].SetActive(i == (row?.Frame ?? 0) - 1);
            var cards = CollectionControl.GetSortList(data.id, net.cards?.ToList() ?? new());
            for (int i = 0; i < cards.Count; i++)
            {
                var img = CardImage(i);
                if (img != null) UIEx.SetCardSprite(img, cards[i].c, cards[i].n);
            }
        }
        else
        {
            ui_Ts_New?.SetActive(false);
            ui_Ts_Frame?.gameObject.SetActive(false);
            for (int i = 0; i < HandSize; i++)
            {
                var img = CardImage(i);
                if (img != null) UIEx.SetSprite(img, "card", "card_bei");
            }
        }
        UIEx.SetSprite_Collection(ui_Img_Bg, data.BgPic);
        bool royal = row?.Level == 4;
        ui_Ts_Royal?.SetActive(royal);
        ui_Ts_GridStar?.gameObject.SetActive(!royal);
        if (!royal)
        {
            int stars = Math.Max(0, row?.Star ?? 0);
            for (int i = 0; i < stars; i++)
            {
                var star = UIHelper.Instantiate(ui_Ts_GridStar, ui_Item_Star, i);
                if (star != null) UIEx.SetSprite_Collection(star.GetComponent<Image>(), data.StarPic);
            }
            UIHelper.ClearChild(ui_Ts_GridStar, stars);
        }
        if (Statics.IsTestEvn && gameObject != null && gameObject.GetComponent<Button>() == null)
            gameObject.AddComponent<Button>().AddClick(() => { });
    }

    private Image? CardImage(int i) =>
        UIHelper.Instantiate(ui_Ts_GridCard, ui_Item_HandCard?.gameObject, i)?.GetComponent<Image>();
}

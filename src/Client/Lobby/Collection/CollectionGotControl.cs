using Engine;
using Holdem.Core;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Lobby;

public sealed class CollectionGotModule { }

/// <summary>The popup of newly collected cards, run by the hall popup feeder under weight 17.</summary>
public sealed class CollectionGotControl : PopupControl<CollectionGotControl, CollectionGotView, CollectionGotModule>
{
    public const string ResName = "CollectionGotPanel";

    public CollectionGotControl() : base(ResName, UILayer.CHILDWINDOW) { }

    /// <summary>Asks the hall popup feeder for a turn; when it comes the popup opens (<paramref name="finish"/> once it is there).</summary>
    public void ShowView(CollectionGotModule? data, Action<GameObject>? finish) =>
        PopWondowMgr.Instance.BeginWaitHallOpen(CommandEnum.CollectionGotView, () =>
        {
            if (data != null) Model = data;
            View.openedByQueue = true;
            ShowView(Layer, finish, true);
        });

    /// <summary>The hall refresh's ask for the new-cards popup (while pushed cards wait) opens this
    /// panel when its turn comes, and is not made while it is up.</summary>
    public static void Install() =>
        HallPopups.Register(CommandEnum.CollectionGotView, () => Instance.Open(null, true), () => Instance.View.IsViewOpen);
}

/// <summary>The new cards: one tile per newly collected category, in columns by their number.</summary>
public sealed class CollectionGotView : QueuedPopupView
{
    public const float TileScale = 0.7857144f;

    public Button? ui_Btn_Close;
    public Transform? ui_Ts_Grid;
    public GameObject? ui_Item_Card;
    public Text? ui_Text_Info;

    protected override void Awake(GameObject go)
    {
        base.Awake(go);
        ui_Item_Card?.SetActive(false);
    }

    protected override void Start(GameObject go)
    {
        base.Start(go);
        ui_Btn_Close?.AddClick(() => CollectionGotControl.Instance.CloseView(), GameConst.sfx_button_close);
    }

    public override void SetText()
    {
        LangText.ApplyAll(gameObject);
        if (ui_Text_Info != null) ui_Text_Info.text = Holdem.Core.LanguageMgr.Instance.GetText("Text50029");
    }

    protected override void Enable(GameObject go)
    {
        base.Enable(go);
        var items = CollectionControl.Instance.GetNewCollectionList();
        for (int i = 0; i < items.Count; i++)
        {
            var tile = UIHelper.Instantiate(ui_Ts_Grid, ui_Item_Card, i);
            if (tile == null) break;
            tile.transform.localScale = new System.Numerics.Vector3(TileScale, TileScale, 1);
            var view = GetViewItem<Item_CardView>(tile.transform);
            if (view == null) continue;
            view.MyStart(tile);
            view.Show(items[i]);
        }
        UIHelper.ClearChild(ui_Ts_Grid, items.Count);
        var grid = ui_Ts_Grid?.gameObject.GetComponent<GridLayoutGroup>();
        if (grid != null)
        {
            grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
            grid.constraintCount = GetColumn(items.Count);
        }
        if (MsgHandleMgr.HasInstance) MsgHandleMgr.Instance.getCardInfos.Clear();
    }

    /// <summary>Columns for n tiles: 5 below six, 3 for six, 4 for seven, 5 from eight on.</summary>
    public static int GetColumn(int n) => n < 6 ? 5 : n == 6 ? 3 : n == 7 ? 4 : 5;

    public override void MyDestroy()
    {
        bool wasOpen = IsViewOpen;
        base.MyDestroy();
        if (!wasOpen || IsViewOpen) return;
        if (MsgHandleMgr.HasInstance) MsgHandleMgr.Instance.ClearGetCardInfo();
    }
}

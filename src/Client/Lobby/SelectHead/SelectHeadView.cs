using System.Numerics;
using Engine;
using Holdem.Core;
using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>
/// The head picker: heads 1 to 22 in a grid, the marker on the one chosen; confirm asks the server
/// for it. A refused change leaves the old head everywhere and the picker open.
/// </summary>
public sealed class SelectHeadView : ComponentEx
{
    public const string ChangedKey = "Text1018";

    public Button? ui_Btn_Confirm;
    public Button? ui_Btn_Close;
    public GameObject? ui_Img_Selected;
    public GameObject? ui_Ts_HeadItem;
    public Transform? ui_Ts_Grid;

    /// <summary>The head number being chosen; 0 while the picker is closed.</summary>
    public int currSelectIndex;

    protected override void Awake(GameObject go)
    {
        base.Awake(go);
        ui_Btn_Close?.AddClick(() => On_Btn_Close(ui_Btn_Close));
        ui_Btn_Confirm?.AddClick(On_Btn_Confirm);
    }

    public override void SetText() => LangText.ApplyAll(gameObject);

    protected override void Enable(GameObject go)
    {
        base.Enable(go);
        ui_Img_Selected?.SetActive(false);
        ui_Ts_HeadItem?.SetActive(false);
        currSelectIndex = UserDataMgr.Instance.head_index;
        for (int n = 1; n <= SelectHeadControl.HeadCount; n++)
        {
            var cell = UIHelper.Instantiate(ui_Ts_Grid, ui_Ts_HeadItem, n - 1);
            if (cell == null) break;
            cell.SetActive(true);
            int head = n;
            var t = cell.transform;
            UserDataMgr.SetPlayerHead(t, head, () => Select(head, t));
            if (head == currSelectIndex) Select(head, t);
        }
    }

    /// <summary>Head <paramref name="n"/> is the one chosen: the marker moves onto its cell.</summary>
    public void Select(int n, Transform cell)
    {
        currSelectIndex = n;
        if (ui_Img_Selected == null) return;
        var marker = ui_Img_Selected.transform;
        marker.SetParent(cell, false);
        marker.localPosition = Vector3.Zero;
        marker.localEulerAngles = Vector3.Zero;
        marker.localScale = Vector3.One;
        // Behind the head's picture: its gold shows as a frame around the head.
        marker.SetAsFirstSibling();
        ui_Img_Selected.SetActive(true);
    }

    private void On_Btn_Confirm()
    {
        int chosen = currSelectIndex;
        SelectHeadControl.Instance.Req_SetHead(chosen, _ =>
        {
            UserDataMgr.Instance.head_index = chosen;
            SelectHeadControl.Instance.CloseView();
            FloatTextControl.ShowFloatText(LanguageMgr.Instance.GetText(ChangedKey));
            EventManager.Instance.SendEvent(E_GAME_EVENT.On_ChangeHeadSuc, new GameEvent());
        }, null);
    }

    public override void MyDestroy()
    {
        base.MyDestroy();
        if (!IsViewOpen) currSelectIndex = 0;
    }
}

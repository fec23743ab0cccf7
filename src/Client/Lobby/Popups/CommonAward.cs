using Engine;
using Holdem.Core;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Lobby;

public sealed class CommonAwardModule
{
    public List<CurrencyItem> datalist = new();
}

/// <summary>The reward panel of the award pushes (registration, purchase, wheel, video, mail, invitation, relief).</summary>
public sealed class CommonAwardControl : PopupControl<CommonAwardControl, CommonAwardView, CommonAwardModule>
{
    public const string ResName = "CommonAwardPanel";

    public CommonAwardControl() : base(ResName, UILayer.TIPWINDOW) { }

    public static void Install() =>
        MsgHandleMgr.OnAwardPopup += p => Instance.ShowView(p.Items, (CommandEnum)p.Weight, p.WhenHallOpen);

    /// <summary>With addQueue the panel waits for its turn in the hall; without it, it opens at once.</summary>
    public void ShowView(List<CurrencyItem> data, CommandEnum commandEnum, bool addQueue)
    {
        var model = new CommonAwardModule { datalist = data };
        if (addQueue) Queue(commandEnum, model);
        else Open(model, false);
    }

    public void ShowView(CommonAwardModule data) => Open(data, false);
}

/// <summary>The reward panel: one row per reward and a close button.</summary>
public sealed class CommonAwardView : QueuedPopupView
{
    public Button? ui_Btn_Close;
    public Transform? ui_Ts_Grid;
    public GameObject? ui_Ts_Item;
    public Text? ui_Text_Close;

    protected override void Start(GameObject go)
    {
        base.Start(go);
        ui_Btn_Close?.AddClick(() => CommonAwardControl.Instance.CloseView(), GameConst.sfx_button_close);
    }

    public override void SetText()
    {
        LangText.ApplyAll(gameObject);
        if (ui_Text_Close != null) ui_Text_Close.text = LanguageMgr.Instance.GetText("Text50029");
    }

    protected override void Enable(GameObject go)
    {
        base.Enable(go);
        ui_Ts_Item?.SetActive(false);
        var list = CommonAwardControl.Instance.Model.datalist;
        for (int i = 0; i < list.Count; i++)
        {
            var row = UIHelper.Instantiate(ui_Ts_Grid, ui_Ts_Item, i + 1);
            if (row == null) break;
            var item = GetViewItem<AwardItemView>(row.transform);
            if (item == null) continue;
            item.MyStart(row);
            item.Show(list[i]);
        }
        UIHelper.ClearChild(ui_Ts_Grid, list.Count + 1);
    }
}

/// <summary>One reward row: the currency's picture and the amount.</summary>
public sealed class AwardItemView : ViewItemBase
{
    public Image? ui_Img_Award;
    public Text? ui_Text_Num;

    public void Show(CurrencyItem currencyItem)
    {
        if (ui_Text_Num != null) ui_Text_Num.text = currencyItem.GetCurrncyNumStr();
        UIEx.SetSprite_Currency(ui_Img_Award, currencyItem.currency);
    }
}

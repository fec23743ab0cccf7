using Engine;
using Holdem.Core;
using Holdem.Lobby;
using Holdem.UI;

namespace Holdem.Commerce;

public abstract class ChargeFirstViewBase : QueuedPopupView
{
    public Image? ui_Img_Title;
    public Transform? ui_Grid_H;
    public Item_ChargeFirstView ui_Item_ChargeFirst = new();
    public Item_ChargeFirstView ui_Item_ChargeFirst2 = new();
    public Item_ChargeFirstView ui_Item_ChargeFirst3 = new();
    public Text? ui_Text_Tips;
    public Button? ui_Btn_Close;
}

/// <summary>
/// The first-purchase offers: the activity's offers fill the three items in order (an item without
/// an offer keeps what the layout shows). Picking one opens the checkout and keeps the popup
/// sequence waiting until the purchase's checkout, form or page closes or the purchase ends.
/// </summary>
public sealed class ChargeFirstView : ChargeFirstViewBase
{
    public const string TipsKey = "Text50185";
    public readonly List<Item_ChargeFirstView> items = new();

    public override bool NeedStayTimeStatistics => true;

    protected override void Awake(GameObject go)
    {
        base.Awake(go);
        items.Clear();
        items.AddRange([ui_Item_ChargeFirst, ui_Item_ChargeFirst2, ui_Item_ChargeFirst3]);
    }

    protected override void Start(GameObject go)
    {
        base.Start(go);
        ui_Btn_Close?.AddClick(On_Btn_Close, GameConst.sfx_button_close);
    }

    protected override void Enable(GameObject go)
    {
        base.Enable(go);
        var offers = FirstChargeMgr.Instance.GetChargeActivityConfigByType(ChargeActivityType.FirstCharge) ?? new();
        for (int i = 0; i < offers.Count && i < items.Count; i++) items[i].Show(offers[i], this, i);
        if (ui_Btn_Close != null) DelayCloseBtnAppear(ui_Btn_Close);
    }

    public override void SetText()
    {
        LangText.ApplyAll(gameObject);
        if (ui_Text_Tips != null) ui_Text_Tips.text = LanguageMgr.Instance.GetText(TipsKey);
    }

    public override void On_Btn_Close(Button? button)
    {
        ExecuteNextCommand = true;
        ChargeFirstControl.Instance.CloseView();
    }

    public override void OnEsc()
    {
        ExecuteNextCommand = true;
        base.OnEsc();
    }
}

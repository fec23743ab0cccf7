using System.Globalization;
using Engine;
using Holdem.Core;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Table;

/// <summary>
/// The carry-in panel: a slider from the room's entry minimum to what the player may bring (the
/// entry maximum or the player's funds, whichever is smaller), the amount rounded down to the big
/// blind. When the player's funds are below the entry minimum there is nothing to choose: the
/// panel says so and its OK button is off, so it never asks for more than the player has.
/// </summary>
public sealed class ModuleUICarryChipsView : ComponentEx
{
    public Button? ui_BtnClose, ui_BtnOk, ui_BtnCancle;
    public Slider? ui_SliderHandle;
    public Text? ui_TextSliderValue, ui_TextHead, ui_TextBtnCancle, ui_TextBtnOk, ui_TextHeadValue, ui_TextMin, ui_TextMax, ui_Text_Title;
    public Text? ui_TextNotice;
    public Button? ui_imageBlack;
    public SceneTexasPokerModule? module;

    private static ModuleUICarryChipsModule Data => ModuleUICarryChipsControl.Instance.Model;

    /// <summary>Whether the player's funds reach the entry minimum (the panel can send).</summary>
    public bool CanSend { get; private set; }

    protected override void Start(GameObject go)
    {
        base.Start(go);
        ui_BtnClose?.AddClick(OnClickClose, UIEx.CloseSound);
        ui_BtnCancle?.AddClick(OnClickClose, UIEx.CloseSound);
        ui_imageBlack?.AddClick(OnClickClose, UIEx.CloseSound);
        ui_BtnOk?.AddClick(OnClickOk);
        // Once for the view's life: the panel is started again at every opening.
        ui_SliderHandle?.onValueChanged.AddListener(OnChangeRaiseText);
    }

    protected override void Enable(GameObject go)
    {
        module = SceneTexasPokerControl.Instance.Model;
        base.Enable(go);
        double min = module.PlayerConsumeMin, max = GetMax();
        CanSend = max >= min && max > 0;
        if (ui_TextHeadValue != null)
            ui_TextHeadValue.text = module.RoomSmallBlind.ToString(CultureInfo.InvariantCulture) + " / " + module.RoomBigBlind.ToString(CultureInfo.InvariantCulture);
        if (ui_TextMin != null) ui_TextMin.text = FuncExtend.GetBigNumMoney(min, 2, false);
        if (ui_TextMax != null) ui_TextMax.text = FuncExtend.GetBigNumMoney(CanSend ? max : min, 2, false);
        if (ui_TextNotice != null)
        {
            ui_TextNotice.gameObject.SetActive(!CanSend);
            ui_TextNotice.text = FuncExtend.StringN(module.PokerRoomType == EnumPokerRoomType.VIP ? "Text50134" : "Text50133");
        }
        if (ui_BtnOk != null) ui_BtnOk.interactable = CanSend;
        if (ui_SliderHandle != null)
        {
            ui_SliderHandle.interactable = CanSend;
            ui_SliderHandle.SetValueWithoutNotify(1);
        }
        OnChangeRaiseText(1);
    }

    public override void SetText()
    {
        if (ui_TextHead != null) ui_TextHead.text = FuncExtend.StringN("Text50129");
        if (ui_TextBtnCancle != null) ui_TextBtnCancle.text = FuncExtend.StringN("Text1003");
        if (ui_TextBtnOk != null) ui_TextBtnOk.text = FuncExtend.StringN("Text1002");
        if (ui_Text_Title != null) ui_Text_Title.text = FuncExtend.StringN("Text50186").ToUpperInvariant();
    }

    /// <summary>The most the player may bring: the entry maximum (whole) or the player's funds, whichever is smaller.</summary>
    public double GetMax()
    {
        var m = module ?? SceneTexasPokerControl.Instance.Model;
        var user = UserDataMgr.Instance;
        double funds = m.PokerRoomType == EnumPokerRoomType.VIP ? user.TotalMoney : user.chips;
        return Math.Min(Math.Truncate(m.PlayerConsumeMax), funds);
    }

    public void OnChangeRaiseText(float share)
    {
        var m = module ?? SceneTexasPokerControl.Instance.Model;
        double min = m.PlayerConsumeMin, max = GetMax();
        Data.MoneySend = CanSend ? Math.Min(PokerTools.GetMoneyCarry(min + (max - min) * share, min, m.RoomBigBlind), max) : 0;
        if (ui_TextSliderValue != null) ui_TextSliderValue.text = FuncExtend.GetBigNumMoney(CanSend ? Data.MoneySend : min, 2, false);
    }

    public void OnClickOk()
    {
        if (!CanSend) return;
        SendCarry();
        MyDestroy();
    }

    public void OnClickClose() => MyDestroy();

    public void SendCarry() =>
        WebSocketGame.Instance.Send(new CS_PLAYER_UPDATE_WANT
        {
            request_id = RequestID.GetRequestID(),
            data = new CS_PLAYER_UPDATE_WANT_DATA { want = Data.MoneySend },
        });
}

using Holdem.Commerce;
using Holdem.Core;
using Holdem.DevTools;
using Holdem.Fixtures.Lobby;
using Holdem.UI;

namespace Holdem.Fixtures.Commerce;

/// <summary>The local server's cash-out settings: 1 to 1, a fee of 2 %, from R$10 to R$1000, wagered once over.</summary>
internal static class WithdrawScene
{
    public static SC_WithdrawInfo Info => new()
    {
        exchange_rate = 1, fee_rate = 0.02, min_money = 10, max_money = 1000, game_vip_water = 120, cash_water_times = 1,
    };

    public static void OpenPanel()
    {
        LobbyScene.OpenHall();
        UserDataMgr.Instance.bonus = 2.5;
        UserDataMgr.Instance.phone = "5511987654321";
        WithdrawControl.Instance.ShowView(new WithdrawModule { info = Info });
    }

    public static bool PanelReady => WithdrawControl.Instance.View is { IsViewOpen: true, gameObject: not null, ui_Input_Filed: not null };
}

/// <summary>The cash-out panel over the hall: an amount that is not a multiple of the minimum (its
/// message under the input), then a valid one (fee and receive shown).</summary>
public sealed class WithdrawAmountFixture : PreviewFixture
{
    public override string Layout => WithdrawControl.ResName;
    public override string Name => "amount";
    public override void Play(PreviewStage stage, PreviewTimeline t)
    {
        t.At(0f, "panel", WithdrawScene.OpenPanel);
        t.At(0.4f, "refused", () => WithdrawControl.Instance.View.ui_Input_Filed!.text = "25", () => WithdrawScene.PanelReady);
        t.At(1.2f, "valid", () => WithdrawControl.Instance.View.ui_Input_Filed!.text = "30");
    }
}

/// <summary>The fee tips over the cash-out panel: the web-style dialog.</summary>
public sealed class WithdrawConfirmFixture : PreviewFixture
{
    public override string Layout => WithdrawConfirmPanelControl.ResName;
    public override string Name => "fee";
    public override void Play(PreviewStage stage, PreviewTimeline t)
    {
        t.At(0f, "panel", WithdrawScene.OpenPanel);
        t.At(0.4f, "tips", () => WithdrawControl.Instance.View.On_Btn_ProcessingTips(), () => WithdrawScene.PanelReady);
    }
}

/// <summary>The account form over the hall for R$30, the key type list opened on the e-mail entry.</summary>
public sealed class WithdrawInputFixture : PreviewFixture
{
    public override string Layout => WithdrawInputControl.ResName;
    public override string Name => "email";
    public override void Play(PreviewStage stage, PreviewTimeline t)
    {
        t.At(0f, "form", () =>
        {
            LobbyScene.OpenHall();
            WithdrawInputControl.Instance.ShowView(30);
        });
        t.At(0.4f, "typed", () =>
        {
            var v = WithdrawInputControl.Instance.View;
            v.ui_Input_Name!.text = "Ana Souza";
            v.ui_Input_CPF!.text = "529.982.247-25";
            v.ui_Dropdown_Type!.value = 2;
            v.ui_Input_Account!.text = "ana@example.com";
        }, () => WithdrawInputControl.Instance.View is { IsViewOpen: true, gameObject: not null, ui_Dropdown_Type: not null });
        t.At(0.8f, "list", () => WithdrawInputControl.Instance.View.ui_Dropdown_Type!.Show());
    }
}

/// <summary>The history over the hall: a pending, a paid, a refused and an unknown state, today's and older.</summary>
public sealed class WithdrawRecordFixture : PreviewFixture
{
    public override string Layout => WithdrawRecordControl.ResName;
    public override string Name => "history";
    public override void Play(PreviewStage stage, PreviewTimeline t)
    {
        t.At(0f, "history", () =>
        {
            LobbyScene.OpenHall();
            long now = TimeTool.ServerTime;
            WithdrawRecordControl.Instance.Show(new WithdrawRecordModule
            {
                datalist = new List<SC_WithdrawRecordItem>
                {
                    new() { id = 4, amount = 30, freeze_amount = 29.4, status = 1, create_time = now - 600 },
                    new() { id = 3, amount = 100, freeze_amount = 98, status = 11, create_time = now - 86_400 * 2 },
                    new() { id = 2, amount = 20, freeze_amount = 19.6, status = 13, create_time = now - 86_400 * 9 },
                    new() { id = 1, amount = 10, freeze_amount = 9.8, status = 2, create_time = now - 86_400 * 40 },
                },
            });
        });
    }
}

/// <summary>The history without a record yet.</summary>
public sealed class WithdrawRecordEmptyFixture : PreviewFixture
{
    public override string Layout => WithdrawRecordControl.ResName;
    public override string Name => "empty";
    public override void Play(PreviewStage stage, PreviewTimeline t) => t.At(0f, "history", () =>
    {
        LobbyScene.OpenHall();
        WithdrawRecordControl.Instance.Show(new WithdrawRecordModule());
    });
}

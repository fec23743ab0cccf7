using Holdem.UI;

namespace Holdem.Commerce;

/// <summary>The cash-out's account form: payee, CPF and instant-payment key, then the request for the amount chosen.</summary>
public sealed class WithdrawInputControl : PanelController<WithdrawInputControl, WithdrawInputView, WithdrawInputModule>
{
    public const string ResName = "WithdrawInputPanel";

    public WithdrawInputControl() : base(ResName, UILayer.CHILDWINDOW) { }

    public void ShowView(double withDrawAmount) => Show(new WithdrawInputModule { withDrawAmount = withDrawAmount });
}

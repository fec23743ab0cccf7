using Holdem.UI;

namespace Holdem.Commerce;

/// <summary>The payment form: one input per field the server asks for.</summary>
public sealed class ChargeExInputControl : PanelController<ChargeExInputControl, ChargeExInputView, ChargeExInputModule>
{
    public const string ResName = "ChargeExInputPanel";

    public ChargeExInputControl() : base(ResName, UILayer.CHILDWINDOW) { }

    public void ShowView(ChargeExInputModule? data)
    {
        if (data != null) Model = data;
        ShowView(Layer, null, true);
    }

    /// <summary>Closes the form; closing a closed form changes nothing.</summary>
    public override void CloseView()
    {
        if (!View.IsViewOpen) return;
        base.CloseView();
    }
}

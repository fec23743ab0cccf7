/*
 * Shows one payment field as a row: Show keeps the field and writes its hint, SetInputText fills
 * the input, and the form reads the text back through UI_Input_Filed on submit. Call Show first,
 * because submitting takes the key and placeholder from data.
 */
using Engine;
using Holdem.UI;

namespace Holdem.Commerce;

public abstract class Item_ChargeExInputViewItemBase : ViewItemBase
{
    public InputField? ui_Input_Filed;
    public Text? ui_Text_Placeholder;
    public Text? ui_Text_Input;
    public Button? ui_Btn_Scroll;
}

/// <summary>One field of the payment form: its hint and what the player types.</summary>
public sealed class Item_ChargeExInputView : Item_ChargeExInputViewItemBase
{
    public ChargeInputFields? data;

    public InputField? UI_Input_Filed => ui_Input_Filed;

    protected override void Start(GameObject go)
    {
        base.Start(go);
        // Makes the larger row button focus the input as well.
        ui_Btn_Scroll?.AddClick(() => ui_Input_Filed?.ActivateInputField());
    }

    public void Show(ChargeInputFields field)
    {
        data = field;
        if (ui_Text_Placeholder != null) ui_Text_Placeholder.text = field.placeholder ?? "";
    }

    public void SetInputText(string text)
    {
        if (ui_Input_Filed != null) ui_Input_Filed.text = text;
    }
}

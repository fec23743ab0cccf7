using Engine;

namespace Holdem.UI;

public enum ChangeTextPropertyType { Color = 0 }

/// <summary>Switches the colour of every text below its object (inactive ones too) between two colours.</summary>
public sealed class ChangeTextProperty : MonoBehaviour
{
    private Text[]? textArr;
    public ChangeTextPropertyType changeTextPropertyType = ChangeTextPropertyType.Color;
    public Color normalColor = Color.white;
    public Color selectcolor = Color.white;

    public Text[] TextArr => textArr ??= GetComponentsInChildren<Text>(true);

    public void SetState(bool isOn)
    {
        foreach (var t in TextArr) t.color = isOn ? selectcolor : normalColor;
    }
}

using Engine;
using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>
/// An on/off switch on a button's object: on shows the "on" background and the text named Off
/// (what a press does), off the "off" background and the text named On.
/// </summary>
public sealed class Btn_Switch : ComponentEx
{
    public GameObject? ui_Tog_BgOn;
    public GameObject? ui_Text_On;
    public GameObject? ui_Tog_BgOff;
    public GameObject? ui_Text_Off;

    public bool currIsOn;
    private readonly Button? _button;

    public Btn_Switch(GameObject node)
    {
        MyStart(node);
        _button = node.GetComponent<Button>();
    }

    /// <summary>Shows the value and binds the button: a press flips it and calls <paramref name="action"/> with the new value.</summary>
    public void Show(bool isOn, Action<bool> action)
    {
        SetState(isOn);
        _button?.AddClick(() =>
        {
            SetState(!currIsOn);
            action(currIsOn);
        });
    }

    public void SetState(bool isOn)
    {
        currIsOn = isOn;
        ui_Tog_BgOn?.SetActive(isOn);
        ui_Text_Off?.SetActive(isOn);
        ui_Tog_BgOff?.SetActive(!isOn);
        ui_Text_On?.SetActive(!isOn);
    }
}

using Engine;
using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>A bonus day's marker on the progress bar: its signed icon once that day is signed.</summary>
public sealed class SignAwardItemView : ViewItemBase
{
    public GameObject? ui_IconSigned;

    public void SetSigned(bool signed) => ui_IconSigned?.SetActive(signed);
}

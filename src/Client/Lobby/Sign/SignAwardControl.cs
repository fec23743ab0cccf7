using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>The award popup of a signed day: the day's rewards followed by its extra rewards.</summary>
public sealed class SignAwardControl : PanelController<SignAwardControl, SignAwardView, SignAwardModule>
{
    public const string ResName = "SignAwardPanel";

    public SignAwardControl() : base(ResName, UILayer.TIPWINDOW) { }

    /// <summary>Queues the popup (weight 14); when its turn comes it shows this day.</summary>
    public void ShowView(SignConfig data) =>
        CommandQueue.Instance.AddAction(CommandEnum.SignAwardView, () =>
        {
            Model = new SignAwardModule { data = data };
            ShowView(UILayer.TIPWINDOW, null, false);
        });
}

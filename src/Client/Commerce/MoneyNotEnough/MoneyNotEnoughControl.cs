using Holdem.Lobby;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Commerce;

/// <summary>Relief: free chips when the player ran out (the server counts what is left), beside one offer of the shop.</summary>
public sealed class MoneyNotEnoughControl : PopupControl<MoneyNotEnoughControl, MoneyNotEnoughView, MoneyNotEnoughModule>
{
    public const string ResName = "MoneyNotEnoughPanel";

    public MoneyNotEnoughControl() : base(ResName, UILayer.CHILDWINDOW) { }

    /// <summary>Opens the relief panel at once with the offer.</summary>
    public void ShowView(MoneyNotEnough data) => Open(new MoneyNotEnoughModule { data = data }, false);

    /// <summary>The "relieve" push: unless the panel is showing, it waits for its turn (weight 15) in the hall.</summary>
    public void QueueView(MoneyNotEnough data)
    {
        if (View.IsViewOpen) return;
        Queue(CommandEnum.MoneyNotEnoughView, new MoneyNotEnoughModule { data = data });
    }
}

using Holdem.UI;

namespace Holdem.Commerce;

/// <summary>One request of the web-style dialog: the common confirm dialog's fields.</summary>
public sealed class WithdrawConfirmPanelModule : ConfirmPanelModule { }

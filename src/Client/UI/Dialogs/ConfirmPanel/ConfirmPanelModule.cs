/*
 * Carries one confirm request as mutable fields, set by ConfirmPanelControl.Fill and read by
 * ConfirmViewBase on opening and on a click.
 */
using Engine;
using Holdem.Core;

namespace Holdem.UI;

/// <summary>One confirm request.</summary>
public class ConfirmPanelModule
{
    public bool onlySure;
    public Action? sureAction;
    public Action? cancelAction;
    public string title = "";
    public string content = "";
    public string sureText = "";
    public string cancelText = "";
    public bool canEsc;
}

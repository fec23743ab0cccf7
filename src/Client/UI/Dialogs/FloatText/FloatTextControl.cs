using System.Numerics;
using Engine;
using Holdem.Core;

namespace Holdem.UI;

/// <summary>The toast: short texts rising from below the screen centre and fading out, one after another.</summary>
public sealed class FloatTextControl : PanelController<FloatTextControl, FloatTextView, FloatTextModule>
{
    public const string ResName = "FloatText";

    public FloatTextControl() : base(ResName, UILayer.NOTICE) { }

    /// <summary>The logout: toasts still waiting or rising are dropped with the account they were about.</summary>
    public override void ClearData()
    {
        base.ClearData();
        if (View.IsInit()) View.ClearAllChache();
    }

    public static void ShowFloatText(string str) => Instance.Show(null, _ => Instance.View.ShowText(str));
}

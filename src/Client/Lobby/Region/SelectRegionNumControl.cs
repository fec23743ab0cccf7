/*
 * Opens the region picker by storing a callback and a position in the model, which the view reads
 * when it is enabled.
 */
using System.Numerics;
using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>The region picker opened from the phone panels.</summary>
public sealed class SelectRegionNumControl : PanelController<SelectRegionNumControl, SelectRegionNumView, SelectRegionNumModule>
{
    public const string ResName = "SelectRegionNumPanel";

    public SelectRegionNumControl() : base(ResName, UILayer.CHILDWINDOW) { }



    public void ShowView(Action<string>? callback, float x, float y, float z) =>
        ShowView(new SelectRegionNumModule { callback = callback, pos = new Vector3(x, y, z) });

    public void ShowView(SelectRegionNumModule data)
    {
        // Must come before the panel opens, because the view's Enable takes its callback and
        // position from Model.
        Model = data;
        ShowView(UILayer.CHILDWINDOW, null, true);
    }

}

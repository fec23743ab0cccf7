using System.Numerics;
using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>The region picker opened from the phone panels.</summary>
public sealed class SelectRegionNumControl : Controller<SelectRegionNumControl>
{
    public const string ResName = "SelectRegionNumPanel";
    private SelectRegionNumModule? module;

    public SelectRegionNumControl() => _ = View;

    public SelectRegionNumView View
    {
        get
        {
            if (view == null) view = new SelectRegionNumView { m_name = ResName };
            return (SelectRegionNumView)view;
        }
    }

    public SelectRegionNumModule Model { get => module ??= new SelectRegionNumModule(); set => module = value; }

    public void ShowView(Action<string>? callback, float x, float y, float z) =>
        ShowView(new SelectRegionNumModule { callback = callback, pos = new Vector3(x, y, z) });

    public void ShowView(SelectRegionNumModule data)
    {
        Model = data;
        ShowView(UILayer.CHILDWINDOW, null, true);
    }

    public override void CloseView()
    {
        base.CloseView();
        View.MyDestroy();
    }
}

using Engine;

namespace Holdem.Lobby;

/// <summary>What the phone panels share: the region picker opened at the panel's anchor.</summary>
public static class PhonePanels
{
    public static void OpenRegionPicker(Transform? anchor, Action redraw)
    {
        var p = anchor?.position ?? System.Numerics.Vector3.Zero;
        SelectRegionNumControl.Instance.ShowView(_ => redraw(), p.X, p.Y, p.Z);
    }
}

using Engine;
using Holdem.Core;
using Holdem.Net;
using Holdem.Sdk;
using Holdem.UI;

namespace Holdem.Commerce;

/// <summary>
/// The shop: every offer of the hall configuration. Every opening is gated by whether the player
/// may use real money. A player known to may is let in at once; while the install's organic flag
/// is still unknown the waiting panel shows for at most <see cref="OrganicWaitSeconds"/>, then the
/// shop opens if the flag allows it, or a notice says it is not available.
/// </summary>
public sealed class ShopControl : PanelController<ShopControl, ShopView, ShopModule>
{
    public const string ResName = "ShopPanel";
    public const string NotAvailableKey = "Text50304";
    public static float OrganicWaitSeconds = 10f;
    private const float CheckSeconds = 0.1f;

    static ShopControl() => ClientStatics.RegisterReset(() => OrganicWaitSeconds = 10f);

    private readonly Scheduler _wait = new("shop opening");

    public ShopControl() : base(ResName, UILayer.CHILDWINDOW) { }

    /// <summary>Whether the shop waits for the organic flag now.</summary>
    public bool Waiting => _wait.PendingCount > 0;

    public void ShowView(ShopOpenTypeEnum shopOpenTypeEnum)
    {
        var u = UserDataMgr.Instance;
        if (u.is_organic != -1)
        {
            if (u.CanCharge) Open(shopOpenTypeEnum);
            return;
        }
        if (Waiting) return;
        WaitingControl.Instance.ShowView(WaitingStyle.Normal);
        int left = (int)Math.Ceiling(OrganicWaitSeconds / CheckSeconds);
        long id = 0;
        id = _wait.AddTimer(CheckSeconds, () =>
        {
            if (UserDataMgr.Instance.is_organic == -1) return;
            _wait.Stop(id);
            WaitingControl.Instance.CloseView();
            if (UserDataMgr.Instance.CanCharge) Open(shopOpenTypeEnum);
        }, left, () =>
        {
            WaitingControl.Instance.CloseView();
            Debug.LogWarning("shop: the install's organic flag did not arrive; the shop stays closed");
            FloatTextControl.ShowFloatText(LanguageMgr.Instance.GetText(NotAvailableKey));
        });
    }

    private void Open(ShopOpenTypeEnum type)
    {
        Model.shopOpenTypeEnum = type;
        SDKManager.Instance.SendEvent(SDKEvents.shop_open, new Dictionary<string, object>
        {
            ["type"] = (int)type,
            ["have_charge"] = UserDataMgr.Instance.have_charge,
        });
        ShowView(Layer, null, true);
    }

    public override void ClearData()
    {
        base.ClearData();
        _wait.Clear();
    }
}

using System.Text.Json.Nodes;
using Holdem.Core;
using Holdem.Net;

namespace Holdem.Commerce;

/// <summary>The first-purchase activity of the hall configuration, and the guide's steps.</summary>
public sealed class FirstChargeMgr : Singleton<FirstChargeMgr>
{
    /// <summary>The activity offers of the hall configuration; none before it arrived.</summary>
    public List<ChargeActivityConfigItem>? charge_activity_config => NetHttpMgr.Instance.hallCfg?.data?.charge_activity_config;

    public bool IsOpen(ChargeActivityType type) => charge_activity_config?.Any(c => c != null && c.type == (int)type) == true;

    /// <summary>A new list of the offers of that type, in configuration order; none without configuration.</summary>
    public List<ChargeActivityConfigItem>? GetChargeActivityConfigByType(ChargeActivityType type) =>
        charge_activity_config?.Where(c => c != null && c.type == (int)type).ToList();

    /// <summary>Tells the server the guide moved on; a refusal shows the HTTP client's dialog.</summary>
    public void ReqGuideStep(int step, Action<JsonObject>? succ) =>
        NetManager.Instance.SendMessage(HttpUrl.url_user_charge_guide_step, new CS_GuideStep { guide_step = step }, succ, null);
}

using System.Text.Json.Nodes;
using Engine;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Lobby;

public sealed class TurntableModule
{
    /// <summary>The mode of the current opening: the collection's reward wheel, or the normal lucky wheel.</summary>
    public bool isCollection;
}

/// <summary>
/// The lucky wheel: its configuration (the ten sectors, free spins left, the next spin's price),
/// loaded after the login and kept until logout; the panel opens in the normal mode from the hall
/// and in the collection mode from the collection.
/// </summary>
public sealed class TurntableControl : PanelController<TurntableControl, TurntableView, TurntableModule>
{
    public const string ResName = "TurntablePanel";

    public SC_TurntableMsg? turntableMsg;

    public TurntableControl() : base(ResName, UILayer.CHILDWINDOW) { }

    /// <summary>GET "turn/config"; the waiting panel shows exactly when <paramref name="isShowPanel"/>,
    /// which also opens the wheel once the configuration is there.</summary>
    public void Req_Config(bool isShowPanel, Action<JsonObject>? suc)
    {
        HttpUrl.url_turn_config.showLoading = isShowPanel;
        NetManager.Instance.SendMessage(HttpUrl.url_turn_config, new HttpReqBaseData(), jo =>
        {
            var msg = jo["data"] is JsonObject d ? GameJson.Parse<SC_TurntableMsg>(d.ToJsonString(), out var error) : null;
            if (msg == null)
            {
                Debug.LogWarning("turn/config: the wheel's configuration cannot be read");
                return;
            }
            turntableMsg = msg;
            if (isShowPanel) ShowView(false);
            suc?.Invoke(jo);
            RedrawHallRedPoint();
        }, null);
    }

    /// <summary>Opens the wheel in the given mode on the child-window layer.</summary>
    public void ShowView(bool isCollection)
    {
        Model.isCollection = isCollection;
        ShowView(Layer, null, false);
    }

    public bool IsRedPoint() => turntableMsg?.info?.free_time > 0;

    public void AddTurntableFreeTimes(int count)
    {
        if (turntableMsg?.info != null) turntableMsg.info.free_time += count;
    }

    /// <summary>Closes the wheel, except while it turns.</summary>
    public override void CloseView()
    {
        if (View.isTweening) return;
        base.CloseView();
    }

    public override void ClearData()
    {
        base.ClearData();
        turntableMsg = null;
    }

    public static void RedrawHallRedPoint()
    {
        if (SceneHallControl.HasInstance && SceneHallControl.Instance.View.IsViewOpen)
            SceneHallControl.Instance.View.ShowTurntableRedPoint();
    }
}

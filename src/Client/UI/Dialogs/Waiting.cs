using System.Collections;
using Engine;
using Holdem.Core;
using Holdem.Net;

namespace Holdem.UI;

public sealed class WaitingModule
{
    public WaitingStyle waitingStyle;
}

/// <summary>
/// The full-screen waiting spinner on the waiting layer. One <see cref="CloseView"/> closes it
/// whatever number of ShowView calls came before; a close asked for while it is still being
/// created closes it as soon as it arrives; and it never stays longer than
/// <see cref="TimeoutSeconds"/>: then it closes itself with a log line.
/// </summary>
public sealed class WaitingControl : PanelController<WaitingControl, WaitingView, WaitingModule>
{
    public const string ResName = "WaitingPanel";
    /// <summary>Outlasts the longest request it may cover (every attempt of the HTTP client) by a
    /// few seconds, so the cover never drops while its request can still answer.</summary>
    public static readonly float DefaultTimeoutSeconds = (Statics.reconnectTimes + 1) * Statics.outTime + 5f;
    public static float TimeoutSeconds { get; set; } = DefaultTimeoutSeconds;

    static WaitingControl() => ClientStatics.RegisterReset(() => TimeoutSeconds = DefaultTimeoutSeconds);

    public WaitingControl() : base(ResName, UILayer.WAITING) { }

    public void ShowView(WaitingStyle waitingStyle, Action<GameObject>? action = null)
    {
        // A panel already shown keeps its style.
        if (!View.IsViewOpen) Model.waitingStyle = waitingStyle;
        ShowView(Model, action);
    }

    public void ShowView(WaitingModule data, Action<GameObject>? action)
    {
        if (!View.IsViewOpen) Model = data;
        Show(null, action);
    }
}

public sealed class WaitingView : ViewBase
{
    public GameObject? ui_Spine_Normal;
    public GameObject? ui_Spine_WebStyle;
    private Coroutine? _timeout;

    protected override void Enable(GameObject go)
    {
        base.Enable(go);
        var style = WaitingControl.Instance.Model.waitingStyle;
        ui_Spine_Normal?.SetActive(style == WaitingStyle.Normal);
        ui_Spine_WebStyle?.SetActive(style != WaitingStyle.Normal);
        _timeout?.Stop();
        _timeout = CoroutineMgr.Instance.StartCoroutine(TimeOut(WaitingControl.TimeoutSeconds));
    }

    private IEnumerator TimeOut(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        _timeout = null;
        if (!IsViewOpen) yield break;
        Debug.LogWarning($"waiting panel still shown after {seconds:0.#} s: closing it");
        MyDestroy();
    }

    public override void MyDestroy()
    {
        base.MyDestroy();
        if (IsViewOpen) return;
        _timeout?.Stop();
        _timeout = null;
    }
}

/// <summary>Turns its object steadily (the waiting spinners).</summary>
public sealed class WaitingSpinner : MonoBehaviour
{
    /// <summary>Degrees per second; negative turns clockwise.</summary>
    public float speed { get; set; } = -360f;
    /// <summary>Turns in steps of this many degrees (0: smoothly), like a segmented spinner.</summary>
    public float step { get; set; } = 30f;

    private float _angle;

    protected override void Update()
    {
        _angle = (_angle + speed * Time.unscaledDeltaTime) % 360f;
        float shown = step > 0 ? MathF.Round(_angle / step) * step : _angle;
        transform.localEulerAngles = new System.Numerics.Vector3(0, 0, shown);
    }
}

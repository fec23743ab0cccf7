using System.Collections;
using Engine;
using Holdem.Core;
using Holdem.Net;

namespace Holdem.UI;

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

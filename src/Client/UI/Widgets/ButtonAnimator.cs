using System.Numerics;
using Engine;

namespace Holdem.UI;

/// <summary>The press animation styles of <see cref="ButtonAnim"/> and <see cref="ButtonAnimManual"/>.</summary>
public enum ButtonAnimEnum { None = 0, Jelly = 1, Rubber = 2, PushDownSimple = 3, PushDown = 4, Shake = 5, Closer = 6, TwoStep = 7, FlipVertical = 8, FlipHorizontal = 9 }

/// <summary>One key of a press animation: time (s), scale x and y and rotation (degrees) against the rest pose.</summary>
public readonly record struct ButtonAnimKey(float Time, float ScaleX, float ScaleY, float Rotation);

/// <summary>A press animation's controller: named "ButtonAnimatorOneTime" + the style, with its one
/// state "PressedFirstTime" as keys that end in the rest pose.</summary>
public sealed class ButtonAnimController
{
    public ButtonAnimController(string name, ButtonAnimKey[] keys) { Name = name; Keys = keys; }
    public string Name { get; }
    public ButtonAnimKey[] Keys { get; }
    public float Length => Keys[^1].Time;
}

/// <summary>The press animations, built in (they stand where animation-controller assets would).</summary>
public static class ButtonAnimControllers
{
    public const string Prefix = "ButtonAnimatorOneTime";

    private static ButtonAnimKey K(float t, float sx, float sy, float r = 0) => new(t, sx, sy, r);

    private static readonly Dictionary<string, ButtonAnimKey[]> Table = new(StringComparer.Ordinal)
    {
        ["Jelly"] = new[] { K(0, 1, 1), K(0.08f, 1.2f, 0.8f), K(0.16f, 0.85f, 1.15f), K(0.24f, 1.08f, 0.92f), K(0.32f, 0.97f, 1.03f), K(0.4f, 1, 1) },
        ["Rubber"] = new[] { K(0, 1, 1), K(0.1f, 1.25f, 0.75f), K(0.2f, 0.75f, 1.25f), K(0.3f, 1.15f, 0.85f), K(0.4f, 0.95f, 1.05f), K(0.5f, 1, 1) },
        ["PushDownSimple"] = new[] { K(0, 1, 1), K(0.08f, 0.9f, 0.9f), K(0.2f, 1, 1) },
        ["PushDown"] = new[] { K(0, 1, 1), K(0.08f, 0.85f, 0.85f), K(0.18f, 1.05f, 1.05f), K(0.28f, 1, 1) },
        ["Shake"] = new[] { K(0, 1, 1), K(0.06f, 1, 1, 12), K(0.14f, 1, 1, -10), K(0.22f, 1, 1, 7), K(0.3f, 1, 1, -4), K(0.38f, 1, 1, 0) },
        ["Closer"] = new[] { K(0, 1, 1), K(0.12f, 1.15f, 1.15f), K(0.3f, 1, 1) },
        ["TwoStep"] = new[] { K(0, 1, 1), K(0.08f, 0.9f, 0.9f), K(0.16f, 1, 1), K(0.24f, 0.92f, 0.92f), K(0.34f, 1, 1) },
        ["FlipVertical"] = new[] { K(0, 1, 1), K(0.2f, 1, -1), K(0.4f, 1, 1) },
        ["FlipHorizontal"] = new[] { K(0, 1, 1), K(0.2f, -1, 1), K(0.4f, 1, 1) },
    };

    /// <summary>The controller for a style, or null for <see cref="ButtonAnimEnum.None"/>.</summary>
    public static ButtonAnimController? For(ButtonAnimEnum style) => style == ButtonAnimEnum.None ? null : Load(Prefix + style);

    public static ButtonAnimController? Load(string name) =>
        name.StartsWith(Prefix, StringComparison.Ordinal) && Table.TryGetValue(name[Prefix.Length..], out var keys)
            ? new ButtonAnimController(name, keys) : null;

    /// <summary>Loads on the next frame, as an asynchronous asset load would arrive.</summary>
    public static void LoadAsync(string name, Action<ButtonAnimController?> done) =>
        Holdem.Core.CoroutineManager.Instance.StartCoroutine(typeof(ButtonAnimControllers), Next(name, done));

    private static System.Collections.IEnumerator Next(string name, Action<ButtonAnimController?> done)
    {
        yield return null;
        done(Load(name));
    }
}

/// <summary>The animator of a button: plays its controller's one state over the object's rest pose
/// (scale and rotation taken when it starts) and always ends in that pose.</summary>
public sealed class ButtonAnimator : MonoBehaviour
{
    public ButtonAnimController? runtimeAnimatorController;
    private float _t = -1;
    private Vector3 _restScale = Vector3.One;
    private Vector3 _restEuler;

    public bool IsPlaying => _t >= 0;

    /// <summary>Plays the state "PressedFirstTime" from its start.</summary>
    public void Play(string stateName)
    {
        if (runtimeAnimatorController == null || stateName != "PressedFirstTime") return;
        if (!IsPlaying)
        {
            _restScale = transform.localScale;
            _restEuler = transform.localEulerAngles;
        }
        _t = 0;
        Apply(0);
    }

    protected override void Update()
    {
        if (!IsPlaying || runtimeAnimatorController == null) return;
        _t += Time.deltaTime;
        if (_t >= runtimeAnimatorController.Length)
        {
            transform.localScale = _restScale;
            transform.localEulerAngles = _restEuler;
            _t = -1;
            return;
        }
        Apply(_t);
    }

    private void Apply(float t)
    {
        var keys = runtimeAnimatorController!.Keys;
        int i = 1;
        while (i < keys.Length - 1 && keys[i].Time < t) i++;
        var a = keys[i - 1];
        var b = keys[i];
        float f = b.Time > a.Time ? Math.Clamp((t - a.Time) / (b.Time - a.Time), 0, 1) : 1;
        float sx = a.ScaleX + (b.ScaleX - a.ScaleX) * f, sy = a.ScaleY + (b.ScaleY - a.ScaleY) * f;
        float rot = a.Rotation + (b.Rotation - a.Rotation) * f;
        transform.localScale = new Vector3(_restScale.X * sx, _restScale.Y * sy, _restScale.Z);
        transform.localEulerAngles = _restEuler with { Z = _restEuler.Z + rot };
    }

    protected override void OnDisable()
    {
        if (!IsPlaying) return;
        transform.localScale = _restScale;
        transform.localEulerAngles = _restEuler;
        _t = -1;
    }
}

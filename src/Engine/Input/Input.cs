/*
 * Collects what a host feeds in between frames and answers polls about it during the frame. Key
 * and button changes, pointer events, typed text and scroll last one frame, while held keys, held
 * buttons and the pointer position carry over. Host.RunFrame calls BeginFrame as its last step, so
 * input has to be fed before RunFrame to be seen by that frame's hooks and behaviours.
 */
using System.Numerics;

namespace Engine;

public enum PointerPhase { Down, Up, Move }

/// <summary>One pointer event in window pixels (y down), as the host saw it.</summary>
public readonly record struct PointerEvent(PointerPhase Phase, Vector2 ScreenPosition, int Button = 0);

public enum KeyCode
{
    None = 0, Escape, Return, KeypadEnter, Backspace, Delete, Tab, LeftArrow, RightArrow, UpArrow, DownArrow,
    Home, End, Space, LeftControl, RightControl, LeftShift, RightShift, A, C, V, X, Z, F1, F2, F3, F12,
}

/// <summary>Where the clipboard lives; the window host puts the system clipboard here.</summary>
public interface IClipboard
{
    string GetText();
    void SetText(string text);
}

internal sealed class MemoryClipboard : IClipboard
{
    private string _text = "";
    public string GetText() => _text;
    /// <summary>
    /// Null is stored as an empty string, so GetText never returns null.
    /// </summary>
    public void SetText(string text) => _text = text ?? "";
}

/// <summary>
/// This frame's input, fed by the host before the frame's update: pointer events in order,
/// keys pressed and held, typed text. The event system reads it; code may poll it.
/// </summary>
public static class Input
{
    private static readonly List<PointerEvent> Pointer = new();
    private static readonly HashSet<KeyCode> Down = new();
    private static readonly HashSet<KeyCode> Held = new();
    private static readonly HashSet<KeyCode> Up = new();
    private static readonly System.Text.StringBuilder Typed = new();
    private static readonly bool[] Buttons = new bool[3];
    private static readonly bool[] ButtonsDown = new bool[3];
    private static readonly bool[] ButtonsUp = new bool[3];

    /// <summary>
    /// This is the live list, not a snapshot: BeginFrame empties it, so copy the events to keep
    /// them past the frame.
    /// </summary>
    public static IReadOnlyList<PointerEvent> PointerEvents => Pointer;
    public static Vector2 mousePosition { get; private set; }
    public static Vector2 mouseScrollDelta { get; private set; }
    public static string inputString => Typed.ToString();
    public static bool multiTouchEnabled { get; set; } = true;
    public static IClipboard Clipboard { get; set; } = new MemoryClipboard();

    public static bool GetKeyDown(KeyCode k) => Down.Contains(k);
    public static bool GetKey(KeyCode k) => Held.Contains(k);
    public static bool GetKeyUp(KeyCode k) => Up.Contains(k);
    /// <summary>
    /// A button outside 0 to 2 reads as not pressed instead of throwing; the two queries below do
    /// the same.
    /// </summary>
    public static bool GetMouseButton(int b) => b is >= 0 and < 3 && Buttons[b];
    public static bool GetMouseButtonDown(int b) => b is >= 0 and < 3 && ButtonsDown[b];
    public static bool GetMouseButtonUp(int b) => b is >= 0 and < 3 && ButtonsUp[b];

    /// <summary>True when anything arrived this frame (the window host redraws then).</summary>
    public static bool AnyThisFrame => Pointer.Count > 0 || Down.Count > 0 || Up.Count > 0 || Typed.Length > 0 || mouseScrollDelta != Vector2.Zero;

    internal static void BeginFrame()
    {
        Pointer.Clear(); Down.Clear(); Up.Clear(); Typed.Clear();
        Array.Clear(ButtonsDown); Array.Clear(ButtonsUp);
        mouseScrollDelta = Vector2.Zero;
    }

    // ---- fed by hosts ----

    public static void FeedPointer(PointerPhase phase, Vector2 screen, int button = 0)
    {
        mousePosition = screen;
        // Consecutive moves collapse into the latest, but a move never merges across a press or
        // release, so order is kept: Move, Move, Down, Move leaves three events.
        if (phase == PointerPhase.Move && Pointer.Count > 0 && Pointer[^1].Phase == PointerPhase.Move)
        {
            Pointer[^1] = new PointerEvent(phase, screen, button);
            return;
        }
        Pointer.Add(new PointerEvent(phase, screen, button));
        // Other button numbers still reach the event list above; only the polled state is limited
        // to three.
        if (button is >= 0 and < 3)
        {
            if (phase == PointerPhase.Down) { Buttons[button] = true; ButtonsDown[button] = true; }
            if (phase == PointerPhase.Up) { Buttons[button] = false; ButtonsUp[button] = true; }
        }
    }

    public static void FeedKey(KeyCode key, bool pressed)
    {
        // A press and release fed before the same frame leave the key in both Down and Up but not
        // in Held, so a quick tap shows in GetKeyDown and not in GetKey.
        if (pressed) { Down.Add(key); Held.Add(key); }
        else { Up.Add(key); Held.Remove(key); }
    }

    public static void FeedText(string text) => Typed.Append(text);
    /// <summary>
    /// Deltas add up until BeginFrame, so two feeds of (0, 1) read as (0, 2).
    /// </summary>
    public static void FeedScroll(Vector2 delta) => mouseScrollDelta += delta;

    internal static void Reset()
    {
        // BeginFrame leaves held state alone, so it is cleared separately here.
        BeginFrame(); Held.Clear(); Array.Clear(Buttons); mousePosition = Vector2.Zero;
        Clipboard = new MemoryClipboard();
    }
}

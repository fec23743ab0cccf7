/*
 * Checks how pointer and key input is routed: which object receives a click, when a press counts
 * as a click or a drag, and in what order handlers are called. ButtonScene gives the click tests a
 * button and a log filled by its onClick listener. Recorder plays the same part for raw pointer
 * events, writing one entry per callback. Each test changes the scene, steps a frame so the change
 * takes effect, then sends input and compares the log.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class EventSystemTests
{
    /// <summary>
    /// The button covers x 150 to 250 and y 175 to 225; the coordinates in the tests below depend
    /// on this.
    /// </summary>
    private static (UiScene s, Button btn, List<string> log) ButtonScene()
    {
        var s = new UiScene();
        var log = new List<string>();
        var go = UiScene.Node("Btn_Ok", s.Canvas.transform, new Vector2(200, 200), new Vector2(100, 50), typeof(Image), typeof(Button));
        var btn = go.GetComponent<Button>()!;
        btn.onClick.AddListener(() => log.Add("click"));
        s.Host.Step();
        return (s, btn, log);
    }

    /// <summary>
    /// Names the situations set up by the switch in the click test. None has no case there and
    /// leaves the scene untouched.
    /// </summary>
    public enum Cover { None, BlockingGroup, PassThroughGroup, NotInteractableGroup, ButtonNotInteractable, MaskedOut }

    [Theory]
    [InlineData(Cover.None, true)]
    [InlineData(Cover.BlockingGroup, false)]
    [InlineData(Cover.PassThroughGroup, true)]
    [InlineData(Cover.NotInteractableGroup, false)]
    [InlineData(Cover.ButtonNotInteractable, false)]
    [InlineData(Cover.MaskedOut, false)]
    public void Click_reaches_the_button_unless_something_blocks_it(Cover cover, bool clicked)
    {
        var (s, btn, log) = ButtonScene();
        switch (cover)
        {
            case Cover.BlockingGroup:
            case Cover.PassThroughGroup:
                // A full-screen picture over the button, in a group that does or does not block.
                var overlay = UiScene.Node("Overlay", s.Canvas.transform, new Vector2(667, 375), new Vector2(1334, 750), typeof(Image), typeof(CanvasGroup));
                // The overlay comes after the button under the same canvas, so it lies on top. Its
                // picture would catch the click; turning blocksRaycasts off lets the click fall
                // through to the button.
                overlay.GetComponent<CanvasGroup>()!.blocksRaycasts = cover == Cover.BlockingGroup;
                break;
            case Cover.NotInteractableGroup:
                var panel = UiScene.Node("Panel", s.Canvas.transform, new Vector2(667, 375), new Vector2(1334, 750), typeof(CanvasGroup));
                // Passing true keeps the button's world position, so it still sits under the click
                // at (200, 200) after changing parent.
                btn.transform.SetParent(panel.transform, true);
                // The panel has no picture of its own to catch the click. What stops the button is
                // the group's setting, which reaches down to its children.
                panel.GetComponent<CanvasGroup>()!.interactable = false;
                break;
            case Cover.ButtonNotInteractable:
                btn.interactable = false;
                break;
            case Cover.MaskedOut:
                // The button lies outside the rectangle of a clipping parent.
                var clip = UiScene.Node("Clip", s.Canvas.transform, new Vector2(600, 600), new Vector2(100, 100), typeof(RectMask2D));
                // The button stays at (200, 200) while the mask covers only 550 to 650 on both
                // axes, so the button is clipped away and must not take clicks either.
                btn.transform.SetParent(clip.transform, true);
                break;
        }
        s.Host.Step();
        s.ClickAt(new Vector2(200, 200));
        Assert.Equal(clicked ? new[] { "click" } : Array.Empty<string>(), log.ToArray());
    }

    [Fact]
    public void Press_and_release_must_stay_on_the_button_and_within_the_drag_threshold()
    {
        var (s, _, log) = ButtonScene();
        var other = UiScene.Node("Other", s.Canvas.transform, new Vector2(500, 200), new Vector2(100, 50), typeof(Image), typeof(Button));
        var otherLog = 0;
        other.GetComponent<Button>()!.onClick.AddListener(() => otherLog++);
        s.Host.Step();

        s.Down(new Vector2(200, 200)); s.Host.Step();
        // Pressed on one button and released on the other: neither may click, since a click needs
        // both halves on the same object.
        s.Up(new Vector2(500, 200)); s.Host.Step();
        Assert.Empty(log);
        Assert.Equal(0, otherLog);

        // Moving 30 units inside the button is a drag, not a click.
        s.Down(new Vector2(170, 200)); s.Host.Step();
        s.Move(new Vector2(200, 200)); s.Host.Step();
        s.Up(new Vector2(200, 200)); s.Host.Step();
        Assert.Empty(log);

        // A small wobble still clicks.
        s.Down(new Vector2(200, 200)); s.Host.Step();
        // The pointer shifts by (4, 2), about 4.5 units. Together with the 30-unit case above,
        // this places the drag threshold somewhere between the two distances.
        s.Up(new Vector2(204, 202)); s.Host.Step();
        Assert.Single(log);
    }

    /// <summary>
    /// Writes each callback to Log as a short word, so one list comparison checks both which events
    /// arrived and their order. Drag entries also carry the world x, rounded to a whole number.
    /// </summary>
    private sealed class Recorder : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public readonly List<string> Log = new();
        public void OnPointerDown(PointerEventData e) => Log.Add("down");
        public void OnPointerUp(PointerEventData e) => Log.Add("up");
        public void OnPointerClick(PointerEventData e) => Log.Add("click");
        public void OnBeginDrag(PointerEventData e) => Log.Add("begin");
        public void OnDrag(PointerEventData e) => Log.Add($"drag {e.worldPosition.X:0}");
        public void OnEndDrag(PointerEventData e) => Log.Add("end");
        public void OnPointerEnter(PointerEventData e) => Log.Add("enter");
        public void OnPointerExit(PointerEventData e) => Log.Add("exit");
    }

    [Fact]
    public void Handlers_on_a_parent_get_the_events_of_a_child_graphic_in_order()
    {
        var s = new UiScene();
        var parent = UiScene.Node("Parent", s.Canvas.transform, new Vector2(300, 300), new Vector2(400, 400));
        var rec = parent.AddComponent<Recorder>();
        // The parent has no graphic, so the pointer can only hit this child, which fills it. The
        // events must then pass up to the Recorder.
        UiScene.Node("Pic", parent.transform, new Vector2(200, 200), new Vector2(400, 400), typeof(Image));
        s.Host.Step();

        s.Down(new Vector2(200, 300)); s.Host.Step();
        s.Move(new Vector2(260, 300)); s.Host.Step();
        s.Up(new Vector2(260, 300)); s.Host.Step();
        s.Move(new Vector2(1000, 700)); s.Host.Step();
        // The 60-unit move begins a drag, so no "click" appears. "up" comes before "end", and
        // "exit" waits until the pointer leaves the picture.
        Assert.Equal(new[] { "enter", "down", "begin", "drag 260", "up", "end", "exit" }, rec.Log.ToArray());
    }

    [Fact]
    public void Escape_is_the_back_key_for_one_frame()
    {
        var s = new UiScene();
        // The key goes down before the frame runs, so BackPressed is read after Step; releasing it
        // and stepping again must clear the flag.
        s.Host.Key(KeyCode.Escape);
        s.Host.Step();
        Assert.True(EventSystem.BackPressed);
        s.Host.KeyUp(KeyCode.Escape);
        s.Host.Step();
        Assert.False(EventSystem.BackPressed);
    }
}

/*
 * Drives toggles, a slider and a text input field through simulated pointer, keyboard and
 * clipboard input, and checks the state and events that result. Each test builds its own UiScene,
 * wires child objects to the control, queues input on the scene or its Host and steps frames
 * before asserting. FieldScene supplies the prepared input field to the three text tests.
 * Listeners collect notifications in local lists, so the tests check the order and number of
 * events as well as the final values.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class ControlTests
{
    [Fact]
    public void Toggles_in_a_group_are_exclusive_and_the_last_one_stays_on()
    {
        var s = new UiScene();
        var group = s.Canvas.AddComponent<ToggleGroup>();
        var toggles = new Toggle[3];
        var changes = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // Centres fall at x 100, 250 and 400 with a width of 100, so the toggles don't overlap
            // and a click at x 250 can only hit the second one.
            var go = UiScene.Node("T" + i, s.Canvas.transform, new Vector2(100 + 150 * i, 100), new Vector2(100, 100), typeof(Image), typeof(Toggle));
            var check = UiScene.Node("Check", go.transform, new Vector2(50, 50), new Vector2(40, 40), typeof(Image));
            var t = toggles[i] = go.GetComponent<Toggle>()!;
            t.graphic = check.GetComponent<Image>();
            t.group = group;
            // A for loop has one variable shared by its lambdas. Without this copy, each listener
            // would report index 3 after the loop ends.
            int idx = i;
            t.onValueChanged.AddListener(v => changes.Add($"{idx}:{v}"));
        }
        toggles[0].isOn = true;
        s.Host.Step();

        s.ClickAt(new Vector2(250, 100));
        Assert.Equal(new[] { false, true, false }, toggles.Select(t => t.isOn));
        Assert.False(toggles[0].graphic!.enabled);
        Assert.True(toggles[1].graphic!.enabled);

        // Clicking the one that is on does not switch it off while the group forbids it.
        s.ClickAt(new Vector2(250, 100));
        Assert.True(toggles[1].isOn);

        group.allowSwitchOff = true;
        s.ClickAt(new Vector2(250, 100));
        Assert.False(group.AnyTogglesOn());
        // The toggle that loses its place reports before the clicked one, hence "0:False" ahead of
        // "1:True". The refused click on the lit toggle adds no entry.
        Assert.Equal(new[] { "0:True", "0:False", "1:True", "1:False" }, changes);
    }

    [Fact]
    public void Slider_follows_a_drag_along_its_track_and_moves_its_fill_and_handle()
    {
        var s = new UiScene();
        var go = UiScene.Node("Slider", s.Canvas.transform, new Vector2(300, 300), new Vector2(200, 20), typeof(Image), typeof(Slider));
        var fillArea = UiScene.Node("Fill Area", go.transform, new Vector2(100, 10), new Vector2(200, 20));
        var fill = UiScene.Node("Fill", fillArea.transform, Vector2.Zero, Vector2.Zero, typeof(Image));
        var handleArea = UiScene.Node("Handle Slide Area", go.transform, new Vector2(100, 10), new Vector2(200, 20));
        var handle = UiScene.Node("Handle", handleArea.transform, Vector2.Zero, new Vector2(20, 20), typeof(Image));
        var slider = go.GetComponent<Slider>()!;
        slider.fillRect = fill.transform;
        slider.handleRect = handle.transform;
        slider.minValue = 0; slider.maxValue = 10; slider.wholeNumbers = true;
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        s.Host.Step();

        // Track runs from x 200 to 400.
        s.Down(new Vector2(262, 300)); s.Host.Step();
        Assert.Equal(3, slider.value); // 3.1 rounds to the nearest whole number
        s.Move(new Vector2(352, 300)); s.Host.Step();
        Assert.Equal(8, slider.value);
        s.Move(new Vector2(900, 300)); s.Host.Step();
        s.Up(new Vector2(900, 300)); s.Host.Step();
        Assert.Equal(10, slider.value);
        // One entry per changed value: releasing at the same spot as the last move reports nothing
        // more.
        Assert.Equal(new[] { 3f, 8f, 10f }, seen);

        slider.value = 5;
        s.Host.Step();
        // Fill and handle are placed through anchors, as fractions of their parent areas. Value 5
        // of 10 gives 0.5, which puts the handle's centre at 200 + 0.5 * 200 = 300.
        Assert.Equal(new Vector2(0.5f, 1), fill.transform.anchorMax);
        Assert.Equal(new Vector2(0.5f, 0), handle.transform.anchorMin);
        Assert.Equal(300, handle.transform.WorldRect.center.X, 2);
    }

    /// <summary>
    /// Builds an input field covering x 150 to 450 and y 275 to 325, so a click at (300, 300)
    /// focuses it. The returned Text is the one that displays the content; the placeholder is
    /// reached through the field.
    /// </summary>
    private static (UiScene s, InputField field, Text text) FieldScene()
    {
        var s = new UiScene();
        var go = UiScene.Node("Input", s.Canvas.transform, new Vector2(300, 300), new Vector2(300, 50), typeof(Image), typeof(InputField));
        var textGo = UiScene.Node("Text", go.transform, new Vector2(150, 25), new Vector2(280, 40), typeof(Text));
        var ph = UiScene.Node("Placeholder", go.transform, new Vector2(150, 25), new Vector2(280, 40), typeof(Text));
        var field = go.GetComponent<InputField>()!;
        field.textComponent = textGo.GetComponent<Text>();
        field.placeholder = ph.GetComponent<Text>();
        s.Host.Step();
        return (s, field, textGo.GetComponent<Text>()!);
    }

    /// <summary>
    /// Each row gives content type, limit, typed text and kept text; limit 0 means unlimited.
    /// Rejected characters don't use up the limit: the Pin row drops the hyphen and still keeps
    /// four digits. A minus counts only at the start, a decimal keeps its first point only, and an
    /// address keeps one @ and no doubled dot.
    /// </summary>
    [Theory]
    [InlineData(InputField.ContentType.Standard, 0, "Olá, mundo!", "Olá, mundo!")]
    [InlineData(InputField.ContentType.Standard, 5, "abcdefgh", "abcde")]
    [InlineData(InputField.ContentType.IntegerNumber, 0, "-12-3a4", "-1234")]
    [InlineData(InputField.ContentType.DecimalNumber, 0, "1.2.3,4", "1.234")]
    [InlineData(InputField.ContentType.Alphanumeric, 0, "ab-c 1_2é", "abc12")]
    [InlineData(InputField.ContentType.Pin, 4, "12-34567", "1234")]
    [InlineData(InputField.ContentType.EmailAddress, 0, "a..b@c@d.com", "a.b@cd.com")]
    [InlineData(InputField.ContentType.Password, 0, "s3cret!", "s3cret!")]
    public void Typing_keeps_what_the_content_type_and_limit_allow(InputField.ContentType type, int limit, string typed, string expected)
    {
        var (s, field, text) = FieldScene();
        field.contentType = type;
        field.characterLimit = limit;
        s.ClickAt(new Vector2(300, 300));
        Assert.True(field.isFocused);
        Assert.Same(field.gameObject, EventSystem.current.currentSelectedGameObject);
        s.Host.Type(typed);
        s.Host.Step();
        Assert.Equal(expected, field.text);
        bool masked = type is InputField.ContentType.Password or InputField.ContentType.Pin;
        // Masking affects only the displayed Text, with one asterisk per kept character;
        // field.text still holds the real characters.
        Assert.Equal(masked ? new string('*', expected.Length) : expected, text.text);
        Assert.False(field.placeholder!.enabled);
    }

    [Fact]
    public void Editing_keys_clipboard_and_return_work_on_the_caret()
    {
        var (s, field, _) = FieldScene();
        var edits = new List<string>();
        string? ended = null;
        field.onValueChanged.AddListener(edits.Add);
        field.onEndEdit.AddListener(v => ended = v);
        s.ClickAt(new Vector2(300, 300));
        s.Host.Type("hello"); s.Host.Step();
        s.Host.Key(KeyCode.Home); s.Host.Step();
        s.Host.Key(KeyCode.Delete); s.Host.Step();          // "ello"
        s.Host.Key(KeyCode.End); s.Host.Step();
        // From the end of "ello" the caret moves from 4 to 3, and Backspace then removes the
        // second "l" and leaves it at 2. That is where the paste goes in.
        s.Host.Key(KeyCode.LeftArrow); s.Host.Step();
        s.Host.Key(KeyCode.Backspace); s.Host.Step();       // "elo"
        Assert.Equal("elo", field.text);
        Assert.Equal(2, field.caretPosition);

        // The trailing newline checks that pasting into this field drops line breaks: "el" + "XY"
        // + "o".
        Input.Clipboard.SetText("XY\n");
        s.Host.Key(KeyCode.LeftControl);
        s.Host.Key(KeyCode.V); s.Host.Step();
        s.Host.KeyUp(KeyCode.LeftControl); s.Host.Step();
        Assert.Equal("elXYo", field.text);

        s.Host.Key(KeyCode.Return); s.Host.Step();
        Assert.Equal("elXYo", ended);
        Assert.False(field.isFocused);
        Assert.Null(EventSystem.current.currentSelectedGameObject);
        // Typed after Return has ended the edit, so the text must stay as it was.
        s.Host.Type("zz"); s.Host.Step();
        Assert.Equal("elXYo", field.text);
        // Text typed within one frame arrives as a single change, as does the paste. Caret moves
        // and Return add no entry.
        Assert.Equal(new[] { "hello", "ello", "elo", "elXYo" }, edits);

        // Clicking elsewhere also ends the edit.
        s.ClickAt(new Vector2(300, 300));
        Assert.True(field.isFocused);
        // Cleared so that the last assertion can only pass if onEndEdit fires a second time.
        ended = null;
        s.ClickAt(new Vector2(1000, 700));
        Assert.False(field.isFocused);
        Assert.Equal("elXYo", ended);
    }

    [Fact]
    public void Focused_field_draws_a_blinking_caret_after_the_text()
    {
        var (s, field, text) = FieldScene();
        // Left alignment makes the text start at the left edge of its rectangle, which the
        // expected caret position is measured from.
        text.alignment = TextAnchor.MiddleLeft;
        s.ClickAt(new Vector2(300, 300));
        s.Host.Type("abc"); s.Host.Step();
        var r = new RecordingRenderer();
        s.Host.Render(r);
        // Relies on the caret being drawn after the other quads.
        var caret = r.Quads.Last();
        float textLeft = text.rectTransform.WorldRect.xMin;
        float expectedX = textLeft + TextMetrics.Measurer.MeasureWidth(null, "abc", text.fontSize);
        Assert.Equal(expectedX, caret.corners[0].X, 1);

        // Half a blink period later the caret is hidden.
        s.Host.Advance(0.75 / field.caretBlinkRate);
        // The recorder keeps what it has drawn, so the earlier caret would be found again without
        // this.
        r.Quads.Clear();
        s.Host.Render(r);
        // The field's own picture is still drawn, so the caret is recognised by both its left edge
        // and its width.
        Assert.DoesNotContain(r.Quads, q => MathF.Abs(q.corners[0].X - expectedX) < 0.5f && MathF.Abs(q.corners[2].X - q.corners[0].X - field.caretWidth) < 0.01f);
    }
}

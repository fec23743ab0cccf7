/*
 * Checks a dropdown's open list, its choice of a row, its dismissal and its handling of values set
 * in code. Scene builds the dropdown with its template and a button placed behind the list, and
 * returns a list that records each onValueChanged index. One test works through pointer clicks,
 * stepping a frame after each so the list can open or close; the other sets values directly. The
 * button's click count shows whether a click passed through the list.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class DropdownTests
{
    /// <summary>A dropdown at (300, 500) whose list opens below it, over a button that lies under the list.</summary>
    private static (UiScene s, Dropdown d, Button behind, List<int> changes) Scene()
    {
        var s = new UiScene();
        // Covers x 100 to 500 and y 180 to 480, which contains the whole list area, so a click
        // leaking through any row would reach it.
        var behind = UiScene.Node("Behind", s.Canvas.transform, new Vector2(300, 330), new Vector2(400, 300), typeof(Image), typeof(Button)).GetComponent<Button>()!;
        var go = UiScene.Node("Dropdown", s.Canvas.transform, new Vector2(300, 500), new Vector2(200, 60), typeof(Image), typeof(Dropdown));
        var caption = UiScene.Node("Label", go.transform, new Vector2(100, 30), new Vector2(200, 60), typeof(Text));
        // The dropdown's lower edge is at y 470. A centre 110 below that edge with a height of 220
        // makes the list hang from it, from 470 down to 250.
        var template = UiScene.Node("Template", go.transform, new Vector2(100, -110), new Vector2(200, 220), typeof(Image), typeof(VerticalLayoutGroup));
        var group = template.GetComponent<VerticalLayoutGroup>()!;
        // With height control and expansion off, rows keep their own height of 50, so the four
        // options take 200 of the 220 available.
        group.childControlHeight = false;
        group.childForceExpandHeight = false;
        var item = UiScene.Node("Item", template.transform, new Vector2(100, 25), new Vector2(200, 50), typeof(Image), typeof(Button));
        UiScene.Node("Text", item.transform, new Vector2(100, 25), new Vector2(200, 50), typeof(Text));
        var d = go.GetComponent<Dropdown>()!;
        d.captionText = caption.GetComponent<Text>();
        d.template = template.transform;
        d.itemTemplate = item.GetComponent<Button>();
        d.AddOptions(new[] { "CPF", "PHONE", "EMAIL", "EVP" });
        var changes = new List<int>();
        d.onValueChanged.AddListener(changes.Add);
        s.Host.Step();
        return (s, d, behind, changes);
    }

    /// <summary>
    /// Rows are positioned by the layout group, so click points are read from the current rectangle
    /// instead of being written as fixed numbers.
    /// </summary>
    private static Vector2 CenterOf(GameObject go) => go.transform.WorldRect.center;

    [Fact]
    public void The_open_list_takes_clicks_before_what_lies_under_it_and_a_row_chooses_its_option()
    {
        var (s, d, behind, changes) = Scene();
        int behindClicks = 0;
        behind.onClick.AddListener(() => behindClicks++);
        Assert.Equal("CPF", d.captionText!.text);
        Assert.False(d.template!.gameObject.activeSelf);

        s.ClickAt(CenterOf(d.gameObject));
        s.Host.Step();
        Assert.True(d.IsExpanded);
        // Inactive children are left out, so only the rows shown for the options are compared.
        var rows = Enumerable.Range(0, d.template.childCount).Select(d.template.GetChild).Where(t => t.gameObject.activeSelf).ToList();
        Assert.Equal(new[] { "CPF", "PHONE", "EMAIL", "EVP" }, rows.Select(r => r.gameObject.GetComponentsInChildren<Text>(true)[0].text));

        s.ClickAt(CenterOf(rows[2].gameObject));
        s.Host.Step();
        Assert.Equal((2, "EMAIL", false), (d.value, d.captionText.text, d.IsExpanded));
        Assert.Equal(new[] { 2 }, changes);
        Assert.Equal(0, behindClicks);

        // Opened again and dismissed by a click beside the list: nothing chosen, nothing under it pressed.
        s.ClickAt(CenterOf(d.gameObject));
        s.Host.Step();
        Assert.True(d.IsExpanded);
        // This point is outside both the list and the button behind it; the click only dismisses.
        s.ClickAt(new Vector2(900, 100));
        s.Host.Step();
        Assert.False(d.IsExpanded);
        Assert.False(d.template.gameObject.activeSelf);
        Assert.Equal(new[] { 2 }, changes);
        Assert.Equal(0, behindClicks);
        // The button's centre, (300, 330), was under the open list. A click arriving here shows
        // that nothing left over from the list still catches input.
        s.ClickAt(CenterOf(behind.gameObject));
        Assert.Equal(1, behindClicks);
    }

    [Fact]
    public void A_value_set_in_code_is_kept_within_the_options_and_tells_only_when_asked_to()
    {
        var (s, d, _, changes) = Scene();
        d.SetValueWithoutNotify(3);
        Assert.Equal(("EVP", 3), (d.captionText!.text, d.value));
        // Index 9 is brought down to the last option, 3, which is already the value, so no change
        // is reported. Only the later move to 1 appears in the record.
        d.value = 9;
        Assert.Equal(3, d.value);
        d.value = 1;
        Assert.Equal(new[] { 1 }, changes);
        d.ClearOptions();
        // With no options left, the value falls back to 0 and the caption is emptied.
        Assert.Equal((0, ""), (d.value, d.captionText.text));

        // A list left open closes with its object.
        d.AddOptions(new[] { "A", "B" });
        d.Show();
        Assert.True(d.IsExpanded);
        // Hiding the object must also close the list; this is checked after one frame has run.
        d.gameObject.SetActive(false);
        s.Host.Step();
        Assert.False(d.IsExpanded);
    }
}

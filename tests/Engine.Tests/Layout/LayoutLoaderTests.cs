/*
 * Loads YAML layouts, from a file or inline, and checks the object tree they produce or the
 * message they fail with. Tests that build objects call Fresh first, because the world, the
 * current host and the loader's hooks (ResolveSprite, BoundNames) are static and shared; they then
 * set the hooks they need and load. Library supplies includable layouts, tokens, presets and
 * controls by name to the tests of those features. The literal-colour test works on the YAML
 * through LayoutExpander and creates no objects.
 */
using System.Numerics;
using Engine.Layouts;

namespace Engine.Tests.Layout;

public class LayoutLoaderTests
{
    /// <summary>
    /// Climbs from the test binaries' folder to the first one holding Holdem.slnx and resolves rel
    /// against it. GetDirectoryName gives null above the root, which ends the loop and fails the
    /// assert.
    /// </summary>
    private static string RepoFile(string rel)
    {
        var dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "Holdem.slnx"))) dir = Path.GetDirectoryName(dir);
        Assert.NotNull(dir);
        return Path.Combine(dir!, rel);
    }

    /// <summary>
    /// The reset comes before the new host, which registers itself as Host.Current when
    /// constructed; that is why its reference can be dropped here and fetched back by a test that
    /// steps or clicks.
    /// </summary>
    private static void Fresh()
    {
        Host.ResetAll();
        _ = new HeadlessHost();
        LayoutLoader.ResolveSprite = null;
    }

    [Fact]
    public void Preview_builds_a_tree_with_components_references_and_resolved_sprites()
    {
        Fresh();
        var tex = new Texture2D(8, 8);
        var asked = new List<string>();
        // Records every name the loader asks for and knows just one of them; null means no such
        // picture, which leaves the Image without a sprite and doesn't fail the load.
        LayoutLoader.ResolveSprite = n => { asked.Add(n); return n == "Common/btn_primary" ? new Sprite(tex, new Rect(0, 0, 8, 8), new Vector4(2, 2, 2, 2)) : null; };
        var root = LayoutLoader.LoadFile(RepoFile("assets/layouts/Preview.yaml"));
        var host = (HeadlessHost)Host.Current!;
        host.Step();

        Assert.Equal("Preview", root.name);
        Assert.NotNull(root.GetComponent<Canvas>());
        var title = root.transform.Find("Panel/TitleBar/Title")!.GetComponent<Text>()!;
        Assert.Equal("Ação rápida: você ganhou", title.text);
        Assert.Equal(FontStyle.Bold, title.fontStyle);
        Assert.Equal(TextAnchor.MiddleCenter, title.alignment);
        Assert.Equal(Color.Html("#F5C542"), title.color);

        var btnGo = root.transform.Find("Panel/Btn_Ok")!.gameObject;
        var btn = btnGo.GetComponent<Button>()!;
        // The layout names a target by path; it must end up as the very Image component on the
        // button's own node.
        Assert.Same(btnGo.GetComponent<Image>(), btn.targetGraphic);
        Assert.Equal(Color.Html("#C99A22"), btn.pressedColor);
        Assert.Equal(Image.Type.Sliced, btnGo.GetComponent<Image>()!.type);
        Assert.NotNull(btnGo.GetComponent<Image>()!.sprite);
        Assert.Null(root.transform.Find("Panel/Icon")!.GetComponent<Image>()!.sprite);
        // This name was asked for even though the resolver had nothing to give for it.
        Assert.Contains("Common/panel_body", asked);

        // Rect shorthands: anchored at the panel's bottom-right with a margin.
        var panel = root.transform.Find("Panel")!.WorldRect;
        var b = btnGo.transform.WorldRect;
        Assert.Equal(panel.xMax - 32, b.xMax, 3);
        Assert.Equal(panel.yMin + 24, b.yMin, 3);
        Assert.Equal(new Vector2(240, 72), b.size);

        int clicks = 0;
        btn.onClick.AddListener(() => clicks++);
        // Clicks by object path through the host, so the button is reached as a pointer would
        // reach it and not by invoking onClick.
        Assert.True(host.Click(btnGo.Path));
        Assert.Equal(1, clicks);
    }

    /// <summary>A small layouts folder: a box with a label, a layout that includes the one loading it, and two tokens and a preset.</summary>
    private static readonly LayoutLibrary Library = new(name => name switch
    {
        "Box" => "name: Box\nrect: { size: [200, 100] }\ncomponents:\n  - { type: Image, sprite: \"A/box\" }\nchildren:\n  - name: Label\n    components:\n      - { type: Text, style: title, text: \"Box\" }\n",
        "Loop" => "name: Loop\nchildren:\n  - include: Bad\n",
        _ => null,
    }, LayoutStyles.Parse("""
        tokens:
          gold: "#F5C542"
          size_title: 34
        presets:
          title: { fontSize: $size_title, color: $gold, fontStyle: Bold }
        controls:
          frame_button:
            params: { frame: "A/frame" }
            components: [ { type: Image, sprite: $frame }, { type: Button, targetGraphic: "." } ]
          button:
            control: frame_button
            params: { label: Label, caption: "", ink: $gold }
            children: [ { name: $label, components: [ { type: Text, style: title, text: $caption, color: $ink } ] } ]
          needy:
            params: { must: ~ }
            rect: { size: [$must, 10] }
          loop_a: { control: loop_b }
          loop_b: { control: loop_a }
        """, "styles.yaml"));

    /// <summary>
    /// Seat1 takes Box as it stands and Seat2 changes it, so the asserts on Seat1 also prove that
    /// one instance's overrides don't leak into the other. Override keys are paths inside the
    /// included layout: "." is its root node and "Label" its child, found by the template's name
    /// even when the override renames it.
    /// </summary>
    [Fact]
    public void An_included_layout_is_one_template_with_overrides_per_instance_and_styles_applied()
    {
        Fresh();
        var tex = new Texture2D(8, 8);
        LayoutLoader.ResolveSprite = n => new Sprite(tex, new Rect(0, 0, 8, 8), Vector4.Zero) { name = n };
        // Gives, per layout, the node names that code binds to and that two nodes may not share;
        // null means the layout has none.
        LayoutLoader.BoundNames = n => n == "Box" ? new[] { "Label" } : n == "Row" ? new[] { "Seat1", "Seat2" } : null;
        var root = LayoutLoader.Load("""
            name: Row
            children:
              - include: Box
                name: Seat1
              - include: Box
                name: Seat2
                active: false
                rect: { pos: [300, 0] }
                overrides:
                  .: { sprite: "A/other", size: [240, 120] }
                  Label: { text: "Second", name: Caption }
              - name: Note
                components:
                  - { type: Text, style: title, fontSize: 20 }
            """, "Row", null, Library);

        var one = root.transform.Find("Seat1")!;
        var two = root.transform.Find("Seat2")!;
        Assert.True(one.gameObject.activeSelf);
        Assert.False(two.gameObject.activeSelf);
        Assert.Equal(new Vector2(200, 100), one.sizeDelta);
        // Seat2's rect comes from two places: the size from the "." override, the position from
        // the rect on the include itself.
        Assert.Equal(new Vector2(240, 120), two.sizeDelta);
        Assert.Equal(new Vector2(300, 0), two.anchoredPosition);
        Assert.Equal("A/box", one.gameObject.GetComponent<Image>()!.sprite!.name);
        Assert.Equal("A/other", two.gameObject.GetComponent<Image>()!.sprite!.name);
        var label = one.Find("Label")!.gameObject.GetComponent<Text>()!;
        // The size, weight and colour come from the preset title, whose $size_title and $gold are
        // looked up among the tokens.
        Assert.Equal(("Box", 34, FontStyle.Bold), (label.text, label.fontSize, label.fontStyle));
        Assert.Equal(Color.Html("#F5C542"), label.color);
        // The rename replaces the node's name: no Label is left beside Caption.
        Assert.Null(two.Find("Label"));
        Assert.Equal("Second", two.Find("Caption")!.gameObject.GetComponent<Text>()!.text);
        // A component's own value wins over its preset's.
        Assert.Equal(20, root.transform.Find("Note")!.gameObject.GetComponent<Text>()!.fontSize);
    }

    [Fact]
    public void Controls_and_repeats_make_one_node_per_use_and_copy_with_its_values()
    {
        Fresh();
        var tex = new Texture2D(8, 8);
        LayoutLoader.ResolveSprite = n => new Sprite(tex, new Rect(0, 0, 8, 8), Vector4.Zero) { name = n };
        // Four forms in turn: a single control with its parameters; a repeat whose copies use a
        // control, with ink shared by both; a repeat with a parameter default that one copy
        // replaces; and a repeat whose copies each carry a list for an inner repeat.
        var root = LayoutLoader.Load("""
            name: Bar
            children:
              - { name: Ok, control: button, label: TextOk, caption: "OK", frame: "A/gold", rect: { size: [90, 40] } }
              - repeat:
                  - { name: Fold, caption: "Fold", pos: [10, 0] }
                  - { name: Call, caption: "Call", active: false, children: [ { name: Extra } ] }
                control: button
                ink: "#FF0000"
              - repeat: [Chip1, { name: Chip2, chip: "A/chip2" }]
                params: { chip: "A/chip1" }
                components: [ { type: Image, sprite: $chip } ]
              - repeat:
                  - { name: GroupA, cells: [A1, A2] }
                  - { name: GroupB, cells: [ { name: B1, pos: [5, 5] } ] }
                children:
                  - { repeat: $cells, rect: { size: [7, 7] } }
            """, "Bar", null, Library);

        var ok = root.transform.Find("Ok")!;
        // The button control doesn't declare frame; it is a parameter of frame_button, which
        // button is built on, and the value is passed down to it.
        Assert.Equal("A/gold", ok.gameObject.GetComponent<Image>()!.sprite!.name);
        Assert.NotNull(ok.gameObject.GetComponent<Button>());
        Assert.Equal(new Vector2(90, 40), ok.sizeDelta);
        // The label parameter names the text's node, so the child is TextOk here and the default
        // Label in the copies below.
        var okText = ok.Find("TextOk")!.gameObject.GetComponent<Text>()!;
        Assert.Equal(("OK", 34, FontStyle.Bold, Color.Html("#F5C542")), (okText.text, okText.fontSize, okText.fontStyle, okText.color));

        var fold = root.transform.Find("Fold")!;
        // The caption differs per copy while the ink set on the repeat reaches both and wins over
        // the control's default $gold.
        Assert.Equal(("Fold", Color.Html("#FF0000")), (fold.Find("Label")!.gameObject.GetComponent<Text>()!.text, fold.Find("Label")!.gameObject.GetComponent<Text>()!.color));
        Assert.Equal(new Vector2(10, 0), fold.anchoredPosition);
        // No frame was given to the copy, so the default of frame_button applies.
        Assert.Equal("A/frame", fold.gameObject.GetComponent<Image>()!.sprite!.name);
        var call = root.transform.Find("Call")!;
        Assert.False(call.gameObject.activeSelf);
        // Children given by a copy are added after those the control makes.
        Assert.Equal(new[] { "Label", "Extra" }, call.Children.Select(c => c.gameObject.name));

        // A bare string in a repeat is a copy with nothing but a name, so Chip1 takes the default
        // picture; Chip2 brings its own.
        Assert.Equal("A/chip1", root.transform.Find("Chip1")!.gameObject.GetComponent<Image>()!.sprite!.name);
        Assert.Equal("A/chip2", root.transform.Find("Chip2")!.gameObject.GetComponent<Image>()!.sprite!.name);
        Assert.Equal(new[] { "A1", "A2" }, root.transform.Find("GroupA")!.Children.Select(c => c.gameObject.name));
        var b1 = root.transform.Find("GroupB")!.Find("B1")!;
        // The size comes from the repeated node's rect and the position from the copy: pos is
        // merged into the rect and doesn't replace it.
        Assert.Equal((new Vector2(7, 7), new Vector2(5, 5)), (b1.sizeDelta, b1.anchoredPosition));
    }

    [Fact]
    public void A_rich_text_colour_may_name_a_token_and_nothing_else_in_a_text_is_one()
    {
        Fresh();
        // One $gold stands inside a color tag and one in plain words: the first becomes its value,
        // the second stays as written, so a text can hold a dollar sign.
        var root = LayoutLoader.Load("name: R\ncomponents:\n  - { type: Text, text: \"<color=$gold>♥</color> costs $gold\" }\n", "R", null, Library);
        Assert.Equal("<color=#F5C542>♥</color> costs $gold", root.GetComponent<Text>()!.text);
    }

    [Fact]
    public void Literal_colours_are_listed_with_their_path_and_the_token_of_the_same_value()
    {
        // Three of the five colour-like values must be left out or matched with care: $gold is
        // already a token, "#123456" is a text's content, and "#f5c542" equals the token gold in
        // spite of its lower case. The tint counts although it is a parameter, because it is
        // written out as a literal; it is listed under the copy's path and key, with null for want
        // of an equal token.
        var list = LayoutExpander.LiteralColours("""
            name: P
            components: [ { type: Image, color: $gold } ]
            children:
              - name: A
                components: [ { type: Text, text: "#123456", color: "#f5c542" } ]
              - repeat: [ { name: B, tint: "#00000080" } ]
                components: [ { type: Image, color: $tint } ]
            """, "P", Library.Styles);
        Assert.Equal(new[] { ("P/A", "color", "#f5c542", (string?)"gold"), ("P/B", "tint", "#00000080", null) },
            list.Select(c => (c.Path, c.Key, c.Value, c.SameAsToken)));
    }

    /// <summary>
    /// Notes speed as it stands when Awake runs, which tells whether the loader applies settings
    /// before or after waking the component. SeenInAwake stays null if Awake hasn't run.
    /// </summary>
    public sealed class Probe : MonoBehaviour
    {
        public float speed { get; set; }
        public string? SeenInAwake;
        protected internal override void Awake() => SeenInAwake = speed.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    [Fact]
    public void Components_wake_with_their_settings_and_inactive_nodes_stay_inactive()
    {
        Fresh();
        // Makes Probe known to the loader by its type name; without it "type: Probe" couldn't be
        // resolved, so it precedes the load.
        LayoutLoader.RegisterAssembly(typeof(LayoutLoaderTests).Assembly);
        var root = LayoutLoader.Load("""
            name: Root
            children:
              - name: A
                components:
                  - { type: Probe, speed: 2.5 }
              - name: B
                active: false
                components:
                  - { type: Probe, speed: 1 }
            """, "Inline");
        Assert.Equal("2.5", root.transform.Find("A")!.GetComponent<Probe>()!.SeenInAwake);
        var b = root.transform.Find("B")!.gameObject;
        Assert.False(b.activeSelf);
        // The component exists on the inactive node, but its Awake hasn't run.
        Assert.Null(b.GetComponent<Probe>()!.SeenInAwake);
    }

    /// <summary>
    /// Each row pairs a faulty YAML with a piece of the message it must give. Lines count from 1 in
    /// the file where the key stands, and the node is given by its path: in the colr row the key is
    /// on the sixth line, under R/C. A copy made by a repeat is shown as R[A]. The "known:" lists
    /// name what Library defines, in alphabetical order, so adding a token, preset, control or
    /// parameter there changes the expected texts here.
    /// </summary>
    [Theory]
    [InlineData("name: R\ncomponents:\n  - type: Imagee\n", "node R: key 'type' (line 3): unknown component type 'Imagee'")]
    [InlineData("name: R\nchildren:\n  - name: C\n    components:\n      - type: Image\n        colr: \"#fff\"\n", "node R/C: key 'colr' (line 6): Image has no settable property 'colr'")]
    [InlineData("name: R\ncomponents:\n  - type: Image\n    color: blue-ish\n", "node R: key 'color' (line 4): 'blue-ish' is not a colour")]
    [InlineData("name: R\nrect: { size: [1, x] }\n", "node R: key 'rect.size' (line 2): 'x' is not a number")]
    [InlineData("name: R\nrect: { sise: [1, 2] }\n", "node R: key 'rect.sise'")]
    [InlineData("name: R\ncomponents:\n  - type: Text\n    alignment: Middle\n", "'Middle' is not one of UpperLeft")]
    [InlineData("name: R\ncomponents:\n  - type: Button\n    targetGraphic: Missing\n", "node R: key 'targetGraphic' (line 4): no object at 'Missing'")]
    [InlineData("name: R\nchildern: []\n", "node R: key 'childern' (line 2): unknown node key")]
    [InlineData("name: R\n  bad: [\n", "layout Bad: not valid YAML")]
    [InlineData("name: R\nchildren:\n  - include: Loop\n", "node R: in the included layout Loop: node Loop: key 'include' (line 3): include cycle: Bad -> Loop -> Bad")]
    [InlineData("name: R\ninclude: Nowhere\n", "key 'include' (line 2): no layout 'Nowhere'")]
    [InlineData("name: R\ninclude: Box\noverrides:\n  Label/Deeper: { active: false }\n", "override of 'Label/Deeper': the layout 'Box' has no node at that path")]
    [InlineData("name: R\ninclude: Box\noverrides:\n  Label: { colour: red }\n", "key 'colour' (line 4): unknown override")]
    [InlineData("name: R\ninclude: Box\noverrides:\n  .: { text: Hi }\n", "the node has no Text to take the text")]
    [InlineData("name: R\ncomponents:\n  - { type: Image, color: $nope }\n", "node R: key 'color' (line 3): unknown token '$nope' (known: gold, size_title)")]
    [InlineData("name: R\ncomponents:\n  - { type: Text, text: \"<color=$nope>x</color>\" }\n", "node R: key 'text' (line 3): unknown token '$nope'")]
    [InlineData("name: R\ncomponents:\n  - { type: Text, style: headline }\n", "node R: key 'style' (line 3): unknown preset 'headline' (known: title)")]
    [InlineData("name: R\nchildren:\n  - { name: A, children: [ { name: Btn } ] }\n  - { name: B, children: [ { name: Btn } ] }\n", "bound name 'Btn' is used by two nodes: R/A/Btn and R/B/Btn")]
    [InlineData("name: R\nchildren:\n  - include: Box\n    overrides:\n      .: { children: [ { name: Label } ] }\n", "bound name 'Label' (of the part included from Box) is used by two nodes: Box/Label and Box/Label")]
    [InlineData("name: R\ncontrol: nope\n", "key 'control' (line 2): unknown control 'nope' (known: button, frame_button, loop_a, loop_b, needy)")]
    [InlineData("name: R\ncontrol: button\ncolour: red\n", "key 'colour' (line 3): the control 'button' has no parameter 'colour' (known: caption, frame, ink, label)")]
    [InlineData("name: R\ncontrol: needy\n", "the control 'needy' needs a value for 'must'")]
    [InlineData("name: R\ncontrol: loop_a\n", "control cycle: Bad -> control loop_a -> control loop_b -> control loop_a")]
    [InlineData("name: R\ninclude: Box\ncontrol: button\n", "a node is either an include or a control, not both")]
    [InlineData("name: R\nrepeat: [A]\n", "node R: key 'repeat' (line 2): a repeat makes several nodes: it belongs in a children list")]
    [InlineData("name: R\nchildren:\n  - { repeat: [ { name: A, colr: red } ] }\n", "node R[A]: key 'colr' (line 3): nothing in the repeated node takes '$colr'")]
    [InlineData("name: R\nchildren:\n  - { repeat: [ { name: A, gold: red } ] }\n", "'gold' is the name of a token; call the value otherwise")]
    [InlineData("name: R\nchildren:\n  - { repeat: A }\n", "key 'repeat' (line 3): expected a list of copies")]
    [InlineData("name: R\nchildren:\n  - { repeat: [A], params: { w: ~ }, rect: { size: [$w, 1] } }\n", "node R[A]: key 'repeat' (line 3): the copy gives no value for 'w'")]
    public void A_bad_file_fails_naming_the_file_node_and_key(string yaml, string expected)
    {
        Fresh();
        // Bad is the name the YAML is loaded under below, which gives the Btn row its duplicate,
        // and Box's Label does the same for a part that was included.
        LayoutLoader.BoundNames = n => n switch { "Bad" => new[] { "Btn" }, "Box" => new[] { "Label" }, _ => null };
        // Being loaded as Bad also closes the include cycle: Library's Loop includes Bad, so a row
        // that includes Loop comes back to the layout it started from.
        var e = Assert.Throws<LayoutException>(() => LayoutLoader.Load(yaml, "Bad", null, Library));
        Assert.StartsWith("layout Bad: ", e.Message);
        Assert.Contains(expected, e.Message);
        // A failed load must leave nothing in the world, including nodes that come before the
        // faulty one.
        Assert.Empty(World.Roots);
    }
}

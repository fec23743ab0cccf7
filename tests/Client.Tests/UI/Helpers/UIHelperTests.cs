/*
 * Exercises the UI helpers for sprites, click handlers, greying, child copies, time formats,
 * hashing and child lookup on a headless engine host. xUnit builds a new instance for each test
 * case, so the constructor starts a fresh host and Dispose puts the static state back. The log
 * sink fills _logs, where tests look for errors that helpers report instead of throwing. Controls
 * made by Node hang under one object named "Canvas", so simulated clicks address them by paths
 * such as "Canvas/Btn_Ok". Sound checks read the shared SoundMgr through Playing, and StopEffect
 * separates the steps so that an earlier clip is not counted again.
 */
using System.Numerics;
using Client.Tests.Resources;
using Engine;
using Holdem.Core;
using Holdem.UI;

namespace Client.Tests.UI.Helpers;

/// <summary>A fresh run on the project's packed assets, with the sounds loaded and a canvas to put controls on.</summary>
[Collection(ClientStaticCollection.Name)]
public sealed class UIHelperTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly List<(LogLevel level, string text)> _logs = new();
    /// <summary>
    /// Held in a field because Dispose must pass RemoveSink the same delegate instance that was
    /// added.
    /// </summary>
    private readonly Action<LogLevel, string> _sink;
    private readonly GameObject _canvas;

    public UIHelperTests()
    {
        _host = Run.Fresh(Run.PackedAssets, decoder: Run.SizeOnlyDecoder);
        Debug.ConsoleEnabled = false;
        _sink = (l, t) => _logs.Add((l, t));
        Debug.AddSink(_sink);
        // Sound is unmuted here because the click tests assert on clips that are playing.
        SoundMgr.ReadMute = () => false;
        // Loading runs over real time, so the host is stepped until the sounds are in, for ten
        // seconds at the longest. A timeout fails the test before its body starts.
        Assert.True(_host.RunUntilReal(() => SoundMgr.Instance.IsLoadedSound, wallSeconds: 10));
        _canvas = new GameObject("Canvas");
        _canvas.AddComponent<Canvas>();
    }

    /// <summary>
    /// The sink list, the host and the client singletons are static, so anything left behind here
    /// would reach the next test.
    /// </summary>
    public void Dispose()
    {
        Debug.RemoveSink(_sink);
        Host.ResetAll();
        ClientStatics.ResetAll();
    }

    /// <summary>
    /// A null parent means the canvas. The fixed 100 by 40 size gives simulated clicks an area to
    /// hit, and the components are added in the order given.
    /// </summary>
    private GameObject Node(string name, Transform? parent = null, params Type[] comps)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent ?? _canvas.transform);
        go.transform.sizeDelta = new Vector2(100, 40);
        foreach (var t in comps) go.AddComponent(t);
        return go;
    }

    /// <summary>The clip names that are playing now, oldest source first.</summary>
    private static List<string> Playing() =>
        SoundMgr.Instance.effectAudioSourceList.Where(a => a.isPlaying).Select(a => a.clip!.name).ToList();

    /// <summary>
    /// The rank argument counts from zero, so 5 gives "Clubs_6". Suits 1 to 4 are Diamonds, Clubs,
    /// Hearts and Spades; the out-of-range suits 0 and 5 fall back to Diamonds and log an error.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "Diamonds_1", false)]
    [InlineData(2, 5, "Clubs_6", false)]
    [InlineData(3, 9, "Hearts_10", false)]
    [InlineData(4, 12, "Spades_13", false)]
    [InlineData(5, 0, "Diamonds_1", true)]
    [InlineData(0, 12, "Diamonds_13", true)]
    public void Card_sprite_names_follow_the_suit_and_rank(int color, int num, string expected, bool logsColorErr)
    {
        Assert.Equal(expected, UIEx.GetCardSpriteString(color, num));
        Assert.Equal(logsColorErr, _logs.Any(l => l.level == LogLevel.Error && l.text.Contains("color err")));
    }

    [Fact]
    public void Card_faces_and_currency_icons_come_from_their_atlases_and_a_missing_name_leaves_the_image_empty()
    {
        var img = Node("Card", null, typeof(Image)).GetComponent<Image>()!;
        UIEx.SetCardSprite(img, 4, 12);
        Assert.True(_host.RunUntilReal(() => img.sprite != null, wallSeconds: 10));
        Assert.Equal("Spades_13", img.sprite!.name);

        var icon = Node("Icon", null, typeof(Image)).GetComponent<Image>()!;
        Sprite? got = null; bool called = false;
        // MoneyBonus is requested but the icon expected is the one named for MoneyVip: the two
        // currencies share a picture.
        UIEx.SetSprite_Currency(icon, CurrencyType.MoneyBonus, false, false, s => { got = s; called = true; });
        Assert.True(_host.RunUntilReal(() => called, wallSeconds: 10));
        Assert.Equal(UIEx.CurrencySpriteName((int)CurrencyType.MoneyVip), got?.name);

        called = false;
        // The image still holds "Spades_13" from above, so it is emptied first. The variable got
        // still holds the currency icon, so a null afterwards proves that the callback ran and was
        // handed null.
        img.sprite = null;
        UIEx.SetSprite(img, "card", "no_such_card", false, false, s => { got = s; called = true; });
        Assert.True(_host.RunUntilReal(() => called, wallSeconds: 10));
        Assert.Null(got);
        Assert.Null(img.sprite);
    }

    [Fact]
    public void AddClick_replaces_earlier_handlers_and_plays_the_press_or_close_sound_after_the_handler()
    {
        var btn = Node("Btn_Ok", null, typeof(Image), typeof(Button)).GetComponent<Button>()!;
        int first = 0, second = 0;
        // Starts at -1 so that the 0 asserted below can only have been written by the handler.
        int playingWhenHandled = -1;
        btn.AddClick(() => first++);
        btn.AddClick(() => { second++; playingWhenHandled = Playing().Count; });
        Assert.True(_host.Click("Canvas/Btn_Ok"));
        Assert.Equal((0, 1), (first, second));
        Assert.Equal(0, playingWhenHandled); // the sound follows the handler
        Assert.Equal(new[] { "sfx_button_press" }, Playing());

        SoundMgr.Instance.StopEffect();
        var close = Node("Btn_Close", null, typeof(Image), typeof(Button)).GetComponent<Button>()!;
        Button? passed = null;
        // The close button ends up with the close clip although another one is passed here; the
        // toggle below passes the same clip and does play it.
        close.AddClick(b => passed = b, "sfx_button_chosen");
        close.onClick.Invoke();
        Assert.Same(close, passed);
        Assert.Equal(new[] { "sfx_button_close" }, Playing());

        SoundMgr.Instance.StopEffect();
        var toggle = Node("Tog", null, typeof(Toggle)).GetComponent<Toggle>()!;
        var states = new List<bool>();
        toggle.AddClick(_ => states.Add(false));
        toggle.AddClick(on => states.Add(on), "sfx_button_chosen");
        // Changing isOn raises the handler without a pointer click. Had the first handler survived
        // the second AddClick, states would also hold a false.
        toggle.isOn = true;
        Assert.Equal(new[] { true }, states);
        Assert.Equal(new[] { "sfx_button_chosen" }, Playing());
    }

    [Fact]
    public void A_greyed_button_ignores_clicks_but_still_sounds_until_the_sound_is_cancelled()
    {
        var go = Node("Btn_Grey", null, typeof(Image));
        var listener = UUIEventListener.Get(go);
        // Get adds a listener only when the object has none, so repeated calls share one set of
        // handlers.
        Assert.Same(listener, UUIEventListener.Get(go));
        int clicks = 0;
        listener.onClick = _ => clicks++;

        UIUtil.GrayButton(go.transform, true);
        Assert.Same(Material.Grey, go.GetComponent<Image>()!.material);
        // The click still reaches the greyed object and returns true; only the handler is held
        // back, which is why the press sound is heard.
        Assert.True(_host.Click("Canvas/Btn_Grey"));
        Assert.Equal(0, clicks);
        Assert.Equal(new[] { "sfx_button_press" }, Playing());

        UIUtil.GrayButton(go.transform, false);
        Assert.Null(go.GetComponent<Image>()!.material);
        // Silences the clip from the first click, so that the empty list below speaks for the
        // second click alone.
        SoundMgr.Instance.StopEffect();
        listener.CanclePlayClickSound();
        Assert.True(_host.Click("Canvas/Btn_Grey"));
        Assert.Equal(1, clicks);
        Assert.Empty(Playing());
    }

    [Fact]
    public void SetGrey_greys_pictures_with_the_effect_component_and_recolours_texts_only_when_colours_are_given()
    {
        var root = Node("Panel", null, typeof(Image));
        var pic = Node("Pic", root.transform, typeof(Image));
        var hidden = Node("Hidden", root.transform, typeof(Image));
        hidden.SetActive(false);
        var label = Node("Label", root.transform, typeof(Text)).GetComponent<Text>()!;
        label.gameObject.AddComponent<Shadow>();
        // A material of its own lets the test tell "restored" from "reset to null" when the grey
        // is taken off.
        var own = new Material("UI/Custom");
        pic.GetComponent<Image>()!.material = own;

        // The colours come as normal text, grey text, normal shadow, grey shadow: greying picks
        // the second and the fourth.
        UIHelper.SetGrey(root.transform, true, true, "#FFFFFF", "#808080", "#000000", "#333333");
        Assert.Same(Material.Grey, root.GetComponent<Image>()!.material);
        Assert.Same(Material.Grey, pic.GetComponent<Image>()!.material);
        Assert.Null(hidden.GetComponent<UIEffect>()); // inactive graphics are left alone
        Assert.Equal(Color.Html("#808080"), label.color);
        Assert.Equal(Color.Html("#333333"), label.GetComponent<Shadow>()!.effectColor);

        UIHelper.SetGrey(root.transform, false, true, "#FFFFFF", "#808080", "#000000", "#333333");
        Assert.Same(own, pic.GetComponent<Image>()!.material); // its own material comes back
        Assert.Equal(UIEffect.EffectMode.None, pic.GetComponent<UIEffect>()!.effectMode);
        Assert.Equal(Color.white, label.color);

        // Red is neither the normal nor the grey colour, so any write by the two calls below would
        // show.
        label.color = Color.red;
        UIHelper.SetGrey(label.transform, true, false, null, "#808080");
        Assert.Equal(Color.red, label.color);      // no normal colour: text colour untouched
        UIHelper.SetGrey(label.transform, true, false, "#FFFFFF", "not a colour");
        Assert.Equal(Color.red, label.color);      // unparsable colour: untouched

        // Disabling through the helper does two things: it clears interactable and greys the
        // pictures below the button, here one that had just got its own material back.
        UIUtil.SetButtonEnable(root.AddComponent<Button>(), false);
        Assert.Same(Material.Grey, pic.GetComponent<Image>()!.material);
        Assert.False(root.GetComponent<Button>()!.interactable);
    }

    [Fact]
    public void Instantiate_reuses_existing_children_unchanged_and_resets_new_copies()
    {
        var grid = Node("Grid");
        var item = Node("Item");
        item.transform.localScale = new Vector3(2, 2, 1);
        for (int i = 0; i < 2; i++) UIHelper.Instantiate(grid.transform, item, i, false);
        // Index 3 is past the two existing children, so one copy is appended and becomes the third
        // child, with no gap filled. The true flag sets the new copy's scale to one in place of
        // the template's (2, 2, 1).
        var made = UIHelper.Instantiate(grid.transform, item, 3, true)!;
        Assert.Equal(3, grid.transform.childCount);
        Assert.Equal(Vector3.One, made.transform.localScale);

        // Two more copies made without the reset bring the count to five, and they keep the
        // template's scale.
        for (int i = 0; i < 2; i++) UIHelper.Instantiate(grid.transform, item, 99, false);
        var fourth = grid.transform.GetChild(3).gameObject;
        fourth.SetActive(false);
        // Index 3 now exists, so that child is returned and switched on. Its (2, 2, 1) scale stays
        // despite the true flag, as the reset applies to new copies only.
        Assert.Same(fourth, UIHelper.Instantiate(grid.transform, item, 3, true));
        Assert.True(fourth.activeSelf);
        Assert.Equal(new Vector3(2, 2, 1), fourth.transform.localScale);

        // Children from index 2 on are switched off, not destroyed, so that later calls can reuse
        // them.
        UIHelper.ClearChild(grid.transform, 2);
        Assert.Equal(new[] { true, true, false, false, false }, grid.transform.Children.Select(c => c.gameObject.activeSelf));
    }

    /// <summary>
    /// 90061 seconds is 25 h 1 min 1 s, and FormatTime lets the hours run past 24. 3725 seconds is
    /// 1:02:05, of which FormatTimeToMinutes drops the hour.
    /// </summary>
    [Theory]
    [InlineData("FormatTimeCheckHour", 3599, "59:59")]
    [InlineData("FormatTimeCheckHour", 3600, "01:00:00")]
    [InlineData("FormatTime", 90061, "25:01:01")]
    [InlineData("FormatTimeToMinutes", 3725, "02:05")]
    public void Time_formats(string which, long seconds, string expected)
    {
        var got = which switch
        {
            "FormatTime" => UIUtil.FormatTime(seconds),
            "FormatTimeToMinutes" => UIUtil.FormatTimeToMinutes(seconds),
            _ => UIUtil.FormatTimeCheckHour(seconds),
        };
        Assert.Equal(expected, got);
    }

    [Fact]
    public void Hashes_scrambles_and_json_pairs()
    {
        Assert.Equal(2608351u, UIUtil.Path2Hash(""));
        Assert.Equal(3449153730u, UIUtil.Path2Hash("a"));

        var data = new byte[] { 0, 1, 2, 250, 255, 7 };
        var token = new byte[] { 9, 200, 33 };
        // E1 and D1 change the array in place, so the work is done on a clone. The check that the
        // bytes differ in between matters: a pair of methods that did nothing would pass the round
        // trip.
        var copy = (byte[])data.Clone();
        UIUtil.E1(copy, copy.Length, token);
        Assert.NotEqual(data, copy);
        UIUtil.D1(copy, copy.Length, token);
        Assert.Equal(data, copy);
        Assert.Equal(12345, UIUtil.D3(UIUtil.E3(12345)));

        // A list of pairs fixes the order, showing that the output follows the input ("b" before
        // "a") and is not sorted.
        var map = new List<KeyValuePair<string, string>> { new("b", "1"), new("a", "x y") };
        Assert.Equal("{\"b\":\"1\",\"a\":\"x y\"}", UIUtil.DictionaryToJson(map));
        Assert.Equal("{}", UIUtil.DictionaryToJson(new Dictionary<string, string>()));
    }

    [Fact]
    public void FindChild_logs_a_missing_child()
    {
        LogUtils.isDebug = true;
        var root = Node("Root");
        Node("Leaf", root.transform, typeof(Text));
        Assert.NotNull(UIUtil.FindChild<Text>(root.transform, "Leaf"));
        Assert.Null(UIUtil.FindChild(root.transform, "Nope"));
        Assert.Contains(_logs, l => l.text.Contains("FindChild failed parent is Root, child name is Nope"));
        // A null parent gives null and does not throw. The cast gives the null a type for overload
        // resolution.
        Assert.Null(UIUtil.FindChild((Transform?)null, "Leaf"));
    }
}

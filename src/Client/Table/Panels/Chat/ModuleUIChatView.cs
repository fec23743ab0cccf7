/*
 * Fills a grid of quick-chat captions each time the panel is enabled. Enable rebuilds data from
 * the Phrases table and calls Refresh, which pairs every child of ui_GridChat with an ItemChatCmp
 * at the same index and hands it a caption. The item wrappers are kept between refreshes and
 * replaced only when the child at their index is a different object. Both close buttons end in
 * MyDestroy.
 */
using Engine;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Table;

/// <summary>The quick-chat panel: the eight fixed phrases, each sending its own chat type; it stays open after a phrase.</summary>
public sealed class ModuleUIChatView : ComponentEx
{
    /// <summary>The phrases in list order with the chat type each one sends.</summary>
    public static readonly IReadOnlyList<(string Phrase, EnumPokerChatType Type)> Phrases = new[]
    {
        ("Wow,good cards!", EnumPokerChatType.TEXT_GOOD_CARD),
        ("Well played!", EnumPokerChatType.TEXT_WELL_PLAYED),
        ("Lucky day!", EnumPokerChatType.TEXT_LUCKY_DAY),
        ("Thanks", EnumPokerChatType.TEXT_THANKS),
        ("Congrats!", EnumPokerChatType.TEXT_CONGRATS),
        ("Good luck!", EnumPokerChatType.TEXT_GOOD_LUCK),
        ("Excuse me!", EnumPokerChatType.TEXT_EXCUSE_ME),
        ("Awesome!", EnumPokerChatType.TEXT_AWESOME),
    };

    /// <summary>The caption of a grid item beyond the phrases.</summary>
    public const string SpareCaption = "start";

    public Button? ui_bgClick;
    public Transform? ui_GridChat;
    public Button? ui_close;
    public readonly List<string> data = new();
    private readonly List<ItemChatCmp> _items = new();

    public IReadOnlyList<ItemChatCmp> Items => _items;

    protected override void Start(GameObject go)
    {
        base.Start(go);
        ui_bgClick?.AddClick(OnClickClose, UIEx.CloseSound);
        ui_close?.AddClick(OnClickClose, UIEx.CloseSound);
    }

    protected override void Enable(GameObject go)
    {
        base.Enable(go);
        // Enable can run again on the same view; without the clear the phrases would be appended a
        // second time.
        data.Clear();
        foreach (var p in Phrases) data.Add(p.Phrase);
        Refresh();
    }

    public void Refresh()
    {
        if (ui_GridChat == null) return;
        for (int i = 0; i < ui_GridChat.childCount; i++)
        {
            var node = ui_GridChat.GetChild(i).gameObject;
            // The index rises by one per child, so an added wrapper lands exactly at index i.
            if (i >= _items.Count) _items.Add(new ItemChatCmp(node));
            else if (!ReferenceEquals(_items[i].gameObject, node)) _items[i] = new ItemChatCmp(node);
            // With eight phrases and ten children, children 0 to 7 get phrases and 8 and 9 get
            // SpareCaption.
            _items[i].Refresh(i < data.Count ? data[i] : SpareCaption);
        }
    }

    public void OnClickClose() => MyDestroy();

    public void Show()
    {
        Refresh();
        if (gameObject != null) gameObject.SetActive(true);
    }

    public void Reset() => MyDestroy();
}

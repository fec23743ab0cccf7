/*
 * Checks the client's YAML layouts against the view classes that bind to them. One test walks the
 * loose files under assets/layouts, requires an entry in Views for each, builds it with
 * LayoutLoader and searches the result for the children its view binds. The other takes five
 * panels out of the packed assets instead and looks for visible images that have no sprite. Both
 * work on static engine and client state, so the constructor and Dispose reset it around each
 * test, and the class sits in an xUnit collection, whose classes do not run in parallel with each
 * other.
 */
using Client.Tests.Resources;
using Engine;
using Engine.Layouts;
using Holdem.Core;
using Holdem.UI;

namespace Client.Tests.UI.Framework;

/// <summary>Every layout builds, and every view finds each child its ui_ fields name.</summary>
[Collection(ClientStaticCollection.Name)]
public sealed class LayoutBindingTests : IDisposable
{
    /// <summary>Layout (path below assets/layouts, without .yaml) to the view bound on it; null for pieces without a view.</summary>
    public static readonly Dictionary<string, Type?> Views = new()
    {
        ["Preview"] = null,
        ["ConfirmPanel"] = typeof(ConfirmPanelView),
        ["ConfirmPanelGameVip"] = typeof(ConfirmPanelGameVipView),
        ["WaitingPanel"] = typeof(WaitingView),
        ["ReconnectWaitingPanel"] = typeof(ReconnectWaitingView),
        ["ReconnectPanel"] = typeof(ReconnectPanelView),
        ["FloatText"] = typeof(FloatTextView),
        ["MoneyFlyPanel"] = typeof(MoneyFlyView),
        ["CommonPrefab/Ts_HeadItem"] = null,
        ["CommonPrefab/Ts_RedPoint"] = null,
        ["SceneLaunch"] = typeof(Holdem.Lobby.SceneLaunchView),
        ["LoginPanel"] = typeof(Holdem.Lobby.LoginView),
        ["ChooseLanguagePanel"] = typeof(Holdem.Lobby.ChooseLanguageView),
        ["PhoneLoginPanel"] = typeof(Holdem.Lobby.PhoneLoginView),
        ["PhoneRegisterPanel"] = typeof(Holdem.Lobby.PhoneRegisterView),
        ["PhoneConfirmPasswardPanel"] = typeof(Holdem.Lobby.PhoneConfirmPasswardView),
        ["SelectRegionNumPanel"] = typeof(Holdem.Lobby.SelectRegionNumView),
        ["SceneHall"] = typeof(Holdem.Lobby.SceneHallView),
        ["TexasVipRoomPanel"] = typeof(Holdem.Lobby.TexasVipRoomView),
        ["LoginAwardPanel"] = typeof(Holdem.Lobby.LoginAwardView),
        ["EnterVipRoomTipsPanel"] = typeof(Holdem.Lobby.EnterVipRoomTipsView),
        ["AlertRegistPanel"] = typeof(Holdem.Lobby.AlertRegistView),
        ["CommonAwardPanel"] = typeof(Holdem.Lobby.CommonAwardView),
        ["MailMainPanel"] = typeof(Holdem.Lobby.MailMainView),
        ["MailContentPanel"] = typeof(Holdem.Lobby.MailContentView),
        ["SignPanel"] = typeof(Holdem.Lobby.SignView),
        ["SignAwardPanel"] = typeof(Holdem.Lobby.SignAwardView),
        ["RankPanel"] = typeof(Holdem.Lobby.RankView),
        ["SettingPanel"] = typeof(Holdem.Lobby.SettingView),
        ["PlayerInfoPanel"] = typeof(Holdem.Lobby.PlayerInfoView),
        ["SelectHeadPanel"] = typeof(Holdem.Lobby.SelectHeadView),
        ["ChangeNamePanel"] = typeof(Holdem.Lobby.ChangeNameView),
        ["InvitePanel"] = typeof(Holdem.Lobby.InviteView),
        ["InviteCodePanel"] = typeof(Holdem.Lobby.InviteCodeView),
        ["WithdrawPanel"] = typeof(Holdem.Commerce.WithdrawView),
        ["WithdrawInputPanel"] = typeof(Holdem.Commerce.WithdrawInputView),
        ["WithdrawRecordPanel"] = typeof(Holdem.Commerce.WithdrawRecordView),
        ["WithdrawConfirmPanel"] = typeof(Holdem.Commerce.WithdrawConfirmPanelView),
        ["TurntablePanel"] = typeof(Holdem.Lobby.TurntableView),
        ["CollectionPanel"] = typeof(Holdem.Lobby.CollectionView),
        ["CollectionGotPanel"] = typeof(Holdem.Lobby.CollectionGotView),
        ["CollectionEntryPanel"] = typeof(Holdem.Lobby.CollectionEntryView),
        ["Collection/Item_Card"] = typeof(Holdem.Lobby.Item_CardView),
        ["RewardVideoPanel"] = typeof(Holdem.Ads.RewardVideoView),
        ["SceneTexasPoker"] = typeof(Holdem.Table.SceneTexasPokerView),
        ["TestBtn"] = typeof(Holdem.DevTools.TestBtnView),
        ["TestUi"] = typeof(Holdem.DevTools.TestMvcView),
        ["SceneTexasPokerSeat"] = typeof(Holdem.Table.PlayerinfoCmp),
        ["CountersItemRound1"] = typeof(Holdem.Table.CounterItemCmp),
        ["WidgetGallery"] = typeof(Holdem.DevTools.WidgetGalleryView),
        ["Table/WomanNew"] = typeof(Holdem.Table.DelarCmp),
        ["Table/GameResult"] = typeof(Holdem.Table.GameResultCmp),
        ["Table/LuckyPotBtn"] = typeof(Holdem.Table.LuckyPotBtnCmp),
        ["Table/CardTypeEff"] = typeof(Holdem.Table.CardTypeEffCmp),
        ["Table/GameResultCardType"] = typeof(Holdem.Table.GameResultCardtypeCmp),
        ["Table/AwardCard"] = null,
        ["Table/PrizePool"] = null,
        ["Table/NetCheckSys"] = typeof(Holdem.DevTools.NetCheckCmp),
        ["UI_menuNew"] = typeof(Holdem.Table.ModuleUIMenuView),
        ["UI_HandsRankingNew"] = typeof(Holdem.Table.ModuleHandsRankingView),
        ["UI_CarryChips"] = typeof(Holdem.Table.ModuleUICarryChipsView),
        ["UI_ChatNew"] = typeof(Holdem.Table.ModuleUIChatView),
        ["LuckyPotPanel"] = typeof(Holdem.Table.LuckyPotView),
        ["GameResultWinTexasPoker"] = typeof(Holdem.Table.ModuleGameresultTexasPokerView),
        ["GameResultLoseTexasPoker"] = typeof(Holdem.Table.ModuleGameresultLoseTexasPokerView),
        ["CommonPrefab/Group_Money"] = typeof(Holdem.Lobby.MoneyCmp),
        ["ShopPanel"] = typeof(Holdem.Commerce.ShopView),
        ["ShopBuyItemPanel"] = typeof(Holdem.Commerce.ShopBuyItemView),
        ["ChargeExInputPanel"] = typeof(Holdem.Commerce.ChargeExInputView),
        ["PayInBrowserPanel"] = typeof(Holdem.Commerce.PayInBrowserView),
        ["ChargeFirstPanel"] = typeof(Holdem.Commerce.ChargeFirstView),
        ["ChargeFirstDailyBonusPanel"] = typeof(Holdem.Commerce.ChargeFirstDailyBonusView),
        ["MoneyNotEnoughPanel"] = typeof(Holdem.Commerce.MoneyNotEnoughView),
    };

    /// <summary>Children a view looks up by path rather than through a field.</summary>
    private static readonly Dictionary<Type, string[]> Paths = new()
    {
        [typeof(FloatTextView)] = new[] { "bg", "bg/Image", "bg/Image/Text" },
    };

    /// <summary>
    /// xUnit makes a new instance for each test, so this setup runs before each one. The resets
    /// come first so that the new host and the registration below are not wiped by them.
    /// </summary>
    public LayoutBindingTests()
    {
        Host.ResetAll();
        ClientStatics.ResetAll();
        // The instance is discarded because only the effect of constructing it is wanted.
        _ = new HeadlessHost();
        LayoutLoader.RegisterAssembly(typeof(main).Assembly);
    }

    /// <summary>
    /// xUnit calls this after a failed test too, so static state set up here does not reach the
    /// next test of the collection.
    /// </summary>
    public void Dispose()
    {
        Host.ResetAll();
        ClientStatics.ResetAll();
    }

    /// <summary>
    /// Points at the source layouts in the repository, not at the packed copies the second test
    /// reads.
    /// </summary>
    private static string Dir => Path.Combine(Run.RepoRoot(), "assets", "layouts");

    /// <summary>
    /// Problems are gathered in lists and asserted at the end, so one run reports all the missing
    /// children rather than stopping at the first.
    /// </summary>
    [Fact]
    public void Every_layout_is_listed_builds_and_binds_its_view()
    {
        // Turns each file path into a key of Views: it is made relative to Dir, given forward
        // slashes on Windows too, and cut by the five characters of ".yaml". Table/WomanNew.yaml
        // becomes "Table/WomanNew". Layouts under effects/ are left out and need no entry. Ordinal
        // order keeps the failure text the same from run to run.
        var files = Directory.EnumerateFiles(Dir, "*.yaml", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Dir, f).Replace('\\', '/')[..^5])
            .Where(f => !f.StartsWith("effects/", StringComparison.Ordinal))
            .OrderBy(f => f, StringComparer.Ordinal).ToList();
        // This has to be asserted before the loop, because Views[f] there throws on a key that is
        // absent and would hide the list of unlisted names.
        var unlisted = files.Where(f => !Views.ContainsKey(f)).ToList();
        Assert.True(unlisted.Count == 0, "layouts without an entry in the table: " + string.Join(", ", unlisted));

        // Each name a view binds must name one node of its layout (or of the part it includes).
        LayoutLoader.BoundNames = n => Views.GetValueOrDefault(n) is { } t ? PanelViews.BoundNames(t) : null;
        var missing = new List<string>();
        foreach (var f in files)
        {
            // Loading comes before the view is looked up, so a layout whose entry is null is still
            // built; for those, loading without an exception is the whole check.
            var root = LayoutLoader.LoadFile(Path.Combine(Dir, f + ".yaml"));
            var viewType = Views[f];
            if (viewType == null) continue;
            foreach (var (element, type) in ComponentEx.BoundChildren(viewType))
            {
                // A field typed as a ComponentEx is bound to a part with fields of its own, not to
                // an engine component that GetComponent could find on the node.
                if (typeof(ComponentEx).IsAssignableFrom(type)) continue; // sub-components are checked with their own layouts
                // The search starts at the root itself and goes to any depth. A miss on ShopPanel
                // would read like "ShopPanel: Label (Text) for ShopView".
                if (Find(root.transform, element, type) == null) missing.Add($"{f}: {element} ({type.Name}) for {viewType.Name}");
            }
            // Unlike the bound names, these are exact paths from the root. Each level is listed
            // separately, so a missing "bg/Image" is reported along with "bg/Image/Text" while
            // "bg" is not, which shows where the chain breaks.
            foreach (var p in Paths.GetValueOrDefault(viewType, Array.Empty<string>()))
                if (root.transform.Find(p) == null) missing.Add($"{f}: path {p}");
        }
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }

    /// <summary>
    /// Depth-first search that tests a node before its children and returns the first match, or
    /// null when the whole subtree has none. Callers only compare the result with null.
    /// </summary>
    private static object? Find(Transform t, string name, Type type)
    {
        // Name and type must match on the same node, so a node with the right name but without the
        // component is passed over and the search goes on below it and beside it. GameObject is
        // accepted by name alone because it is not a component and GetComponent cannot be asked
        // for it.
        if (t.gameObject.name == name && (type == typeof(GameObject) || t.gameObject.GetComponent(type) != null)) return t;
        foreach (var c in t.Children)
            if (Find(c, name, type) is { } r) return r;
        return null;
    }

    /// <summary>
    /// Works on the packed form of the panels, where a sprite has to be resolved through the wired
    /// layouts.
    /// </summary>
    [Fact]
    public void The_packed_panels_carry_their_sprites_from_the_common_atlas()
    {
        // Starts over on the packed assets, replacing the bare host the constructor made.
        Run.Fresh(Run.PackedAssets, decoder: Run.SizeOnlyDecoder);
        // A null reason means the wiring succeeded; asserting it first keeps a wiring failure from
        // showing up as missing sprites.
        UISetup.WireLayoutsStandalone(out var why);
        Assert.Null(why);
        foreach (var name in new[] { "ConfirmPanel", "ConfirmPanelGameVip", "WaitingPanel", "FloatText", "MoneyFlyPanel" })
        {
            var info = Assetbundle.ResourceManager.Instance.LoadSync("buildres/ui/" + name + ".prefab");
            // The packed prefab entry holds the layout's YAML as a string. A missing entry gives
            // null through the ?. operator, so the next line fails with the panel's name instead
            // of a null reference.
            var yaml = info?.Require<string>(null);
            Assert.False(yaml == null, name + " is not packed");
            var root = LayoutLoader.Load(yaml!, name);
            // Passing true includes images on inactive objects, which a panel may show only later.
            var images = root.GetComponentsInChildren<Image>(true);
            // An image may lack a sprite if its alpha is 0, since it draws nothing, or if it sits
            // on the panel's root. The filter leaves only offenders, so an empty sequence passes
            // and Assert.All reports every offender of the panel together.
            Assert.All(images.Where(i => i.sprite == null && i.color.a > 0 && i.gameObject != root), i =>
                Assert.Fail($"{name}/{i.gameObject.name} has no sprite"));
        }
    }
}

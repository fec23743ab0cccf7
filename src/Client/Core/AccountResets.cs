using Engine;

namespace Holdem.Core;

/// <summary>
/// The per-account resets that a logout runs, so that the next login starts clean.
/// <list type="bullet">
/// <item>Every <see cref="Singleton{T}"/> is registered when it is created: its
/// <see cref="Singleton{T}.ClearData"/> is its reset (override it, calling the base first). A
/// singleton that was never created has nothing to forget and is not created by a logout.</item>
/// <item>Anything else that keeps per-account state (a static service, a component) registers its
/// reset once, at start-up or on first use: <c>AccountResets.Register("MailBadges", () => ...)</c>.
/// Registering a name again replaces that reset.</item>
/// </list>
/// <see cref="RunAll"/> runs the resets of the services named in <see cref="Order"/> in that order,
/// then every other registered reset in the order it registered. A reset that throws is logged and
/// the others still run.
/// </summary>
public static class AccountResets
{
    /// <summary>The logout's fixed order, by service name (the type's short name).</summary>
    public static readonly IReadOnlyList<string> Order =
    [
        "AtlasMgr", "UserDataMgr", "ShaderMgr",
        "ConfirmPanelControl", "FloatTextControl", "WaitingControl",
        "MoneyNotEnoughControl",
        "InviteCodeControl", "InviteControl",
        "ChooseLanguageControl", "LoginControl",
        "PhoneConfirmPasswardControl", "PhoneLoginControl", "PhoneRegisterControl",
        "LoginAwardControl",
        "MailContentControl", "MailMainControl",
        "ModelHelperControl", "ModelLuckyPotControl",
        "SceneHallControl",
        "RoomHistoryControl", "TexasVipRoomControl",
        "SceneLaunchControl",
        "SceneTexasPokerControl",
        "ModuleGameresultLoseTexasPokerControl", "ModuleGameresultWinTexasPokerControl",
        "DataAcquisitionSys", "NetCheckSys", "BetHelper",
        "ChangeNameControl", "PlayerInfoControl", "SelectHeadControl",
        "RankControl", "SettingControl",
        "ShopControl", "ShopProductControl",
        "SignAwardControl", "SignControl",
        "TurntableControl",
        "CoroutineManager",
        "NetManager", "NetHttpMgr", "NetDataReSendSys",
        "NetTestLongConn",
        "MsgHandleMgr",
        "TimeInfoManager",
        "SceneHall", "SceneLaunch", "SceneLoading", "SceneMgr", "SceneTexasPoker",
        "CommandQueue", "UIMgr",
        "PopWondowMgr",
        "CollectionControl", "CollectionEntryControl", "CollectionGotControl",
        "LuckyPotControl",
        "RegionMgr",
        "ShopBuyItemControl",
        "ChargeExInputControl",
        "WithdrawInputControl", "WithdrawRecordControl", "WithdrawControl",
        "ChargeFirstControl", "FirstChargeMgr",
    ];

    private static readonly Dictionary<string, int> Rank = Order.Select((n, i) => (n, i)).ToDictionary(p => p.n, p => p.i, StringComparer.Ordinal);
    private static readonly List<(string Name, Action Reset)> Registered = new();

    static AccountResets() => ClientStatics.RegisterReset(() => { lock (Registered) Registered.Clear(); });

    /// <summary>Registers (or replaces) the per-account reset of a service.</summary>
    public static void Register(string name, Action reset)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(reset);
        lock (Registered)
        {
            int at = Registered.FindIndex(r => r.Name == name);
            if (at >= 0) Registered[at] = (name, reset);
            else Registered.Add((name, reset));
        }
    }

    /// <summary>Whether a service of that name has registered its reset.</summary>
    public static bool IsRegistered(string name)
    {
        lock (Registered) return Registered.Exists(r => r.Name == name);
    }

    /// <summary>The registered names in the order <see cref="RunAll"/> runs them.</summary>
    public static IReadOnlyList<string> RunOrder()
    {
        lock (Registered) return Sorted().Select(r => r.Name).ToList();
    }

    /// <summary>Runs every registered reset (the logout); returns the names in the order they ran.</summary>
    public static IReadOnlyList<string> RunAll()
    {
        List<(string Name, Action Reset)> all;
        lock (Registered) all = Sorted();
        foreach (var (name, reset) in all)
        {
            try { reset(); }
            catch (Exception e) { Debug.LogError($"the logout's reset of {name} failed: {e}"); }
        }
        return all.Select(r => r.Name).ToList();
    }

    // The fixed order first; the rest keep their registration order (a stable sort).
    private static List<(string Name, Action Reset)> Sorted() =>
        Registered.Select((r, i) => (r, i))
            .OrderBy(p => Rank.TryGetValue(p.r.Name, out var k) ? k : Order.Count + p.i)
            .Select(p => p.r).ToList();
}

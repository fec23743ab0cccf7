using System.Globalization;
using System.Text.Json;
using Engine;
using Holdem.Core;
using Holdem.Net;

namespace Holdem.DevTools;

/// <summary>
/// Records the game socket's frames hand by hand into the preference store, and plays one
/// recorded hand back through the socket's receive path, so that a hand can be watched again at
/// the table without a server (a development build; see <see cref="GameConst.UseServer"/>). A
/// hand's record runs from just after one start count (10003) to just before the next and is named
/// at its game start (10005): "&lt;user id&gt;_&lt;seed&gt;". The recordings are bounded: a hand keeps at
/// most <see cref="MaxFramesPerHand"/> frames and <see cref="MaxCharsPerHand"/> characters, and only
/// the newest <see cref="MaxHandsKept"/> hands are kept (their names in <see cref="IndexKey"/>).
/// </summary>
public sealed class Relooksys : Singleton<Relooksys>
{
    public const int MaxFramesPerHand = 600;
    public const int MaxCharsPerHand = 256 * 1024;
    public const int MaxHandsKept = 10;
    /// <summary>The preference-store key of the recorded hands' names, oldest first.</summary>
    public const string IndexKey = "ReLookHands";
    /// <summary>What the replay setting names for the newest recorded hand.</summary>
    public const string Newest = "last";

    private static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Seconds between replayed frames.</summary>
    public float StepLook = 0.5f;
    /// <summary>The hand being recorded.</summary>
    public ReLookStruct? data = new();
    /// <summary>The replay timer (0: none).</summary>
    public long timerIndex;
    /// <summary>The hand being replayed.</summary>
    public ReLookStruct? ReLookData;
    /// <summary>The next frame to replay.</summary>
    public int index;

    private int _chars;
    private bool _cutLogged;
    private Scheduler? _owner;

    /// <summary>A frame was replayed (its number in the record, from 0); the replay's last step gives the count.</summary>
    public event Action<int>? Replayed;

    /// <summary>Whether a replay is feeding frames now.</summary>
    public bool IsReplaying => timerIndex != 0 && (_owner?.IsRunning(timerIndex) ?? TimeInfoManager.Instance.IsRunning(timerIndex));

    // ---- recording ----------------------------------------------------------------------------

    /// <summary>The game socket's receive path, after the acknowledgement step: one parsed frame of type <paramref name="id"/>.</summary>
    public void OnReceived(int id, string message)
    {
        try
        {
            if (id == (int)EnumNetmessGameID_TexasPoker.SC_GAME_GAME_START)
            {
                var start = GameJson.Parse<SC_GAME_GAME_START>(message);
                SetNewRec(UserDataMgr.Instance.UserID.ToString(CultureInfo.InvariantCulture) + "_"
                    + (start?.data?.seed ?? 0).ToString(CultureInfo.InvariantCulture));
                AddRec(message);
            }
            else if (id == (int)EnumNetmessGameID_TexasPoker.SC_GAME_START_COUNT)
            {
                Serilize();
                init();
            }
            else AddRec(message);
        }
        catch (Exception e) { Debug.LogError("hand recorder: " + e.Message); }
    }

    public void SetNewRec(string name)
    {
        data ??= new ReLookStruct();
        data.Seed = name ?? "";
    }

    /// <summary>Appends one frame text; a hand past its bound keeps what it has (one log line says so).</summary>
    public void AddRec(string rec)
    {
        data ??= new ReLookStruct();
        data.Record ??= new List<string>();
        rec ??= "";
        if (data.Record.Count >= MaxFramesPerHand || _chars + rec.Length > MaxCharsPerHand)
        {
            if (!_cutLogged) Debug.LogWarning($"hand recorder: the hand {data.Seed} is over its bound of {MaxFramesPerHand} frames or {MaxCharsPerHand} characters; the rest of it is not recorded");
            _cutLogged = true;
            return;
        }
        data.Record.Add(rec);
        _chars += rec.Length;
    }

    /// <summary>Writes the current record under its name (a nameless one is not stored) and answers its JSON.</summary>
    public string Serilize()
    {
        data ??= new ReLookStruct();
        var json = JsonSerializer.Serialize(data, Json);
        if (string.IsNullOrEmpty(data.Seed)) return json;
        PlayerPrefs.SetString(data.Seed, json);
        var names = RecordedHands();
        names.Remove(data.Seed);
        names.Add(data.Seed);
        while (names.Count > MaxHandsKept)
        {
            PlayerPrefs.DeleteKey(names[0]);
            names.RemoveAt(0);
        }
        PlayerPrefs.SetString(IndexKey, JsonSerializer.Serialize(names));
        Debug.Log($"hand recorded for replay: {data.Seed} ({data.Record.Count} frames)");
        return json;
    }

    /// <summary>A new, nameless record.</summary>
    public void init()
    {
        data = new ReLookStruct();
        _chars = 0;
        _cutLogged = false;
    }

    /// <summary>The names of the stored hands, oldest first.</summary>
    public static List<string> RecordedHands()
    {
        try { return JsonSerializer.Deserialize<List<string>>(PlayerPrefs.GetString(IndexKey, "[]")) ?? new(); }
        catch (JsonException) { return new(); }
    }

    // ---- replay -------------------------------------------------------------------------------

    /// <summary>The name of the hand a replay plays: the replay setting's ("last": the newest recorded), else <see cref="GameConst.ReLookSeed"/>.</summary>
    public static string ReplayName()
    {
        var asked = ClientSettings.Current.Get(ClientSettings.KeyReplay, "").Trim();
        if (asked.Length == 0 || asked == "true") return GameConst.ReLookSeed;
        if (asked == Newest) return RecordedHands() is { Count: > 0 } names ? names[^1] : GameConst.ReLookSeed;
        return asked;
    }

    /// <summary>
    /// Loads the hand to replay and starts feeding it, one frame every <see cref="StepLook"/> s, from
    /// its first frame; a replay already running stops. The table starts as a new one whose own seat is
    /// the recording's user, without a connection, and forgets the request ids it has handled, so that
    /// a second replay plays like the first. The timer belongs to <paramref name="owner"/> (the table
    /// screen) when one is given.
    /// </summary>
    public void ReLookDataGet(Scheduler? owner = null)
    {
        StopReplay();
        var name = ReplayName();
        ReLookData = Load(name);
        index = 0;
        if (ReLookData == null) Debug.LogWarning($"replay: no recorded hand {name}");
        else Debug.Log($"replay: {name}, {ReLookData.Record.Count} frames");
        long own = long.TryParse(name.Split('_')[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var u) ? u : 0;
        WebSocketGame.Instance.EnterReplay(own);
        NetDataReSendSys.Instance.InitAck();
        DelayCallSys.Instance.Clear();
        _owner = owner;
        timerIndex = owner != null ? owner.AddTimer(StepLook, ReLook, 0, null) : TimeInfoManager.Instance.AddTimer(StepLook, ReLook, 0, null);
    }

    private static ReLookStruct? Load(string name)
    {
        var text = PlayerPrefs.GetString(name, "");
        if (text.Length == 0) return null;
        try { return JsonSerializer.Deserialize<ReLookStruct>(text, Json); }
        catch (JsonException e)
        {
            Debug.LogWarning($"replay: the recording {name} cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>One replay step: the next frame into the receive path, or the end.</summary>
    public void ReLook()
    {
        var record = ReLookData?.Record;
        if (record == null || index >= record.Count)
        {
            StopReplay();
            Debug.Log("replay: ended");
            try { Replayed?.Invoke(record?.Count ?? 0); } catch (Exception e) { Debug.LogError("replay observer: " + e.Message); }
            return;
        }
        int at = index++;
        WebSocketGame.Instance.ReLook(record[at]);
        try { Replayed?.Invoke(at); } catch (Exception e) { Debug.LogError("replay observer: " + e.Message); }
    }

    public void StopReplay()
    {
        if (timerIndex != 0)
        {
            if (_owner != null) _owner.Stop(timerIndex);
            else TimeInfoManager.Instance.StopTimer(timerIndex);
        }
        timerIndex = 0;
        _owner = null;
    }
}

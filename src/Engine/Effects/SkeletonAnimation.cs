namespace Engine;

/// <summary>
/// One named clip of a skeleton: a length, the picture shown from each key time on, and named
/// events at their times. A clip with no pictures only keeps time (and raises its events).
/// </summary>
public sealed class SkeletonClip
{
    private readonly List<(float Time, Sprite? Sprite)> _keys = new();
    private readonly List<(float Time, string Name)> _events = new();

    public SkeletonClip(string name, float duration)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a clip needs a name", nameof(name));
        if (!(duration > 0)) throw new ArgumentOutOfRangeException(nameof(duration), $"clip {name}: the length must be above zero");
        Name = name;
        Duration = duration;
    }

    public string Name { get; }
    public float Duration { get; }
    public IReadOnlyList<(float Time, string Name)> Events => _events;
    public int KeyCount => _keys.Count;

    /// <summary>Shows <paramref name="sprite"/> from <paramref name="time"/> until the next key.</summary>
    public SkeletonClip Key(float time, Sprite? sprite)
    {
        int at = _keys.FindLastIndex(k => k.Time <= time) + 1;
        _keys.Insert(at, (Math.Clamp(time, 0, Duration), sprite));
        return this;
    }

    /// <summary>Shows the pictures one after the other, each for the same share of the clip.</summary>
    public SkeletonClip Frames(IReadOnlyList<Sprite?> sprites)
    {
        for (int i = 0; i < sprites.Count; i++) Key(Duration * i / sprites.Count, sprites[i]);
        return this;
    }

    /// <summary>Raises the event <paramref name="name"/> when playback passes <paramref name="time"/>.</summary>
    public SkeletonClip Event(float time, string name)
    {
        if (time < 0 || time > Duration) throw new ArgumentOutOfRangeException(nameof(time), $"clip {Name}: event {name} lies outside the clip");
        int at = _events.FindLastIndex(e => e.Time <= time) + 1;
        _events.Insert(at, (time, name));
        return this;
    }

    /// <summary>The key index shown at clip time <paramref name="t"/> (-1 before the first key).</summary>
    public int KeyAt(float t)
    {
        int found = -1;
        for (int i = 0; i < _keys.Count && _keys[i].Time <= t; i++) found = i;
        return found;
    }

    public Sprite? SpriteAt(float t) { int k = KeyAt(t); return k < 0 ? null : _keys[k].Sprite; }
}

/// <summary>A named set of clips.</summary>
public sealed class SkeletonData
{
    private readonly Dictionary<string, SkeletonClip> _clips = new(StringComparer.Ordinal);

    public SkeletonData(string name) => Name = name;

    public string Name { get; }
    public IEnumerable<SkeletonClip> Clips => _clips.Values;

    public SkeletonData Add(SkeletonClip clip)
    {
        if (!_clips.TryAdd(clip.Name, clip)) throw new ArgumentException($"skeleton {Name}: clip {clip.Name} appears twice");
        return this;
    }

    public SkeletonClip? FindClip(string name) => name != null && _clips.TryGetValue(name, out var c) ? c : null;

    /// <summary>Skeletons by name, for layouts that name theirs; the application registers builders.</summary>
    private static readonly Dictionary<string, Func<SkeletonData?>> Catalog = new(StringComparer.Ordinal);

    internal static void ClearCatalog() => Catalog.Clear();

    public static void Register(string name, Func<SkeletonData?> build) => Catalog[name] = build;

    public static SkeletonData? Find(string name) => name != null && Catalog.TryGetValue(name, out var b) ? b() : null;
}

/// <summary>A clip playing (or waiting to play) on a track.</summary>
public sealed class TrackEntry
{
    internal TrackEntry(SkeletonClip clip, bool loop) { Clip = clip; Loop = loop; }

    public SkeletonClip Clip { get; }
    public string Name => Clip.Name;
    public bool Loop { get; }

    /// <summary>Seconds played, not wrapped by loops.</summary>
    public float TrackTime { get; internal set; }

    /// <summary>Time into the clip: wrapped for a loop, held at the end for a clip played once.</summary>
    public float ClipTime => Loop ? TrackTime % Clip.Duration : Math.Min(TrackTime, Clip.Duration);

    /// <summary>The clip has run to its end at least once.</summary>
    public bool IsComplete => TrackTime >= Clip.Duration;

    /// <summary>Seconds to wait after the previous clip completes (queued entries only).</summary>
    public float Delay { get; internal set; }

    /// <summary>Runs each time the clip reaches its end (every loop for a loop).</summary>
    public Action<TrackEntry>? Complete;

    /// <summary>Runs for each event the playback passes.</summary>
    public Action<TrackEntry, string>? Event;

    /// <summary>Runs once when the entry leaves its track (replaced or cleared).</summary>
    public Action<TrackEntry>? End;

    internal TrackEntry? Next;
}

/// <summary>
/// The skeletal-animation runtime of the engine, reduced to what the game uses: named clips on
/// tracks, played once or looping at a time scale, with events at named times and completion
/// callbacks. A clip's pictures are drawn through the <see cref="Image"/> of the same object; the
/// picture changes only at a key, so a slow clip redraws only as often as it has keys.
/// </summary>
public sealed class SkeletonAnimation : MonoBehaviour
{
    private readonly List<TrackEntry?> _tracks = new();
    private SkeletonData? _data;
    private string _skeletonName = "";

    /// <summary>Playback speed of every track.</summary>
    public float timeScale { get; set; } = 1f;

    /// <summary>The clip started when the component starts (a layout can name it).</summary>
    public string startingAnimation { get; set; } = "";
    public bool startingLoop { get; set; } = true;

    public SkeletonData? skeletonData
    {
        get => _data;
        set { _data = value; for (int i = 0; i < _tracks.Count; i++) ClearTrack(i); }
    }

    /// <summary>A skeleton looked up by name in <see cref="SkeletonData.Find"/> (for layouts).</summary>
    public string skeletonName
    {
        get => _skeletonName;
        set { _skeletonName = value ?? ""; skeletonData = SkeletonData.Find(_skeletonName); }
    }

    /// <summary>Runs for each completion on any track, after the entry's own callback.</summary>
    public event Action<TrackEntry>? Complete;

    /// <summary>Runs for each event on any track, after the entry's own callback.</summary>
    public event Action<TrackEntry, string>? AnimationEvent;

    protected internal override void Start()
    {
        if (startingAnimation.Length > 0 && GetCurrent(0) == null) SetAnimation(0, startingAnimation, startingLoop);
    }

    public TrackEntry? GetCurrent(int track) => track >= 0 && track < _tracks.Count ? _tracks[track] : null;

    /// <summary>Plays a clip at once, replacing what the track plays and what it had queued.</summary>
    public TrackEntry? SetAnimation(int track, string name, bool loop)
    {
        var clip = Clip(name);
        if (clip == null) return null;
        var entry = new TrackEntry(clip, loop);
        var old = GetCurrent(track);
        while (_tracks.Count <= track) _tracks.Add(null);
        _tracks[track] = entry;
        if (old != null) Ended(old);
        Show(entry);
        return entry;
    }

    /// <summary>Queues a clip to start <paramref name="delay"/> seconds after the last one queued
    /// on the track completes (at once on an empty track).</summary>
    public TrackEntry? AddAnimation(int track, string name, bool loop, float delay = 0)
    {
        var last = GetCurrent(track);
        if (last == null) return SetAnimation(track, name, loop);
        var clip = Clip(name);
        if (clip == null) return null;
        while (last.Next != null) last = last.Next;
        var entry = new TrackEntry(clip, loop) { Delay = Math.Max(0, delay) };
        last.Next = entry;
        return entry;
    }

    public void ClearTrack(int track)
    {
        var old = GetCurrent(track);
        if (old == null) return;
        _tracks[track] = null;
        Ended(old);
    }

    protected internal override void Update() => Tick(Time.deltaTime);

    /// <summary>Moves every track on by <paramref name="delta"/> seconds of game time.</summary>
    public void Tick(float delta)
    {
        if (delta <= 0) return;
        for (int t = 0; t < _tracks.Count; t++)
        {
            var entry = _tracks[t];
            if (entry == null) continue;
            Advance(t, entry, delta * timeScale);
        }
    }

    private void Advance(int track, TrackEntry entry, float delta)
    {
        float from = entry.TrackTime, to = from + delta;
        entry.TrackTime = to;
        float d = entry.Clip.Duration;
        if (entry.Loop)
        {
            // Every pass through the clip raises its events and one completion.
            long firstLap = (long)Math.Floor(from / d), lastLap = (long)Math.Floor(to / d);
            for (long lap = firstLap; lap <= lastLap && _tracks[track] == entry; lap++)
            {
                float lapStart = lap * d;
                Raise(entry, Math.Max(from - lapStart, 0), Math.Min(to - lapStart, d));
                if (lap < lastLap && _tracks[track] == entry) Completed(entry);
            }
        }
        else if (from < d)
        {
            Raise(entry, from, Math.Min(to, d));
            if (to >= d && _tracks[track] == entry) Completed(entry);
        }
        if (_tracks[track] != entry) return;

        // A queued clip takes over once the playing one has completed and its delay has passed.
        var next = entry.Next;
        if (next != null && entry.IsComplete && to >= d + next.Delay)
        {
            float over = to - d - next.Delay;
            _tracks[track] = next;
            entry.Next = null;
            Ended(entry);
            if (_tracks[track] != next) return;
            Show(next);
            if (over > 0) Advance(track, next, over);
            return;
        }
        Show(entry);
    }

    private void Raise(TrackEntry entry, float from, float to)
    {
        var events = entry.Clip.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var (time, name) = events[i];
            // Each step covers [from, to); an event at the very end fires when the end is reached.
            float d = entry.Clip.Duration;
            if (!(time >= from && time < to || time == d && to >= d && from < d)) continue;
            entry.Event?.Invoke(entry, name);
            AnimationEvent?.Invoke(entry, name);
        }
    }

    private void Completed(TrackEntry entry)
    {
        entry.Complete?.Invoke(entry);
        Complete?.Invoke(entry);
    }

    private static void Ended(TrackEntry entry) => entry.End?.Invoke(entry);

    private SkeletonClip? Clip(string name)
    {
        var clip = _data?.FindClip(name);
        if (clip == null) Debug.LogError($"{gameObject.name}: skeleton {_data?.Name ?? "(none)"} has no clip '{name}'");
        return clip;
    }

    private void Show(TrackEntry entry)
    {
        if (entry.Clip.KeyCount == 0) return;
        var image = GetComponent<Image>();
        if (image == null) return;
        var sprite = entry.Clip.SpriteAt(entry.ClipTime);
        if (!ReferenceEquals(image.sprite, sprite)) image.sprite = sprite;
    }
}

using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>
/// Sound through the raylib audio device. Each clip is decoded once from its WAV bytes; each
/// voice plays an alias of it, so the same clip can sound on several voices at once. Looping
/// voices are restarted from <see cref="Update"/> when they run out.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private sealed class Voice
    {
        public AudioClip Clip = null!;
        public Sound Alias;
        public bool Loop;
        public double EndsAt; // real time the current play runs out
    }

    private sealed class LoadedClip
    {
        public Sound Sound;
        public bool Valid;
    }

    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<LoadedClip> _clips = new();

    /// <summary>Opens the device; null (with one log line) when there is none.</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        // Without a device the sound library and raylib each say so in their own many lines;
        // the one line below says it for them.
        AlsaQuiet.During(() =>
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            try { Raylib.InitAudioDevice(); }
            finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
        });
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend();
        Debug.Log("no audio device; sound stays off");
        return null;
    }

    public void Play(int voice, AudioClip clip, float volume, bool loop)
    {
        var loaded = Load(clip);
        if (_voices.TryGetValue(voice, out var v))
        {
            Raylib.StopSound(v.Alias);
            if (v.Clip != clip) { Raylib.UnloadSoundAlias(v.Alias); _voices.Remove(voice); v = null; }
        }
        if (!loaded.Valid) return;
        if (v == null)
        {
            v = new Voice { Clip = clip, Alias = Raylib.LoadSoundAlias(loaded.Sound) };
            _voices[voice] = v;
        }
        v.Loop = loop;
        Raylib.SetSoundVolume(v.Alias, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(v.Alias);
        v.EndsAt = Time.UnscaledTimeAsDouble + clip.length;
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Alias);
        Raylib.UnloadSoundAlias(v.Alias);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) Raylib.SetSoundVolume(v.Alias, Math.Clamp(volume, 0f, 1f));
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && (v.Loop || Raylib.IsSoundPlaying(v.Alias));

    public void Update()
    {
        var now = Time.UnscaledTimeAsDouble;
        foreach (var v in _voices.Values)
        {
            if (!v.Loop) continue;
            if (!Raylib.IsSoundPlaying(v.Alias))
            {
                Raylib.PlaySound(v.Alias);
                v.EndsAt = now + v.Clip.length;
            }
            // A host that waits while idle comes back when the loop runs out, to start it again.
            FrameSchedule.WakeAt(now >= v.EndsAt ? now + 0.005 : v.EndsAt);
        }
    }

    private LoadedClip Load(AudioClip clip)
    {
        if (clip.NativeHandle is LoadedClip l) return l;
        l = new LoadedClip();
        var wave = Raylib.LoadWaveFromMemory(".wav", clip.Wav);
        if (wave.SampleCount > 0)
        {
            l.Sound = Raylib.LoadSoundFromWave(wave);
            l.Valid = Raylib.IsSoundValid(l.Sound);
            Raylib.UnloadWave(wave);
        }
        if (!l.Valid) Debug.LogError($"sound {clip.name} could not be decoded");
        clip.NativeHandle = l;
        _clips.Add(l);
        return l;
    }

    public void Dispose()
    {
        foreach (var v in _voices.Values) { Raylib.StopSound(v.Alias); Raylib.UnloadSoundAlias(v.Alias); }
        _voices.Clear();
        foreach (var c in _clips) if (c.Valid) Raylib.UnloadSound(c.Sound);
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}

/// <summary>The system clipboard.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string GetText() => Raylib.GetClipboardText_() ?? "";
    public void SetText(string text) => Raylib.SetClipboardText(text ?? "");
}

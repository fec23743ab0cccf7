namespace Engine;

/// <summary>A sound in memory (16-bit PCM WAV bytes); the host decodes it and keeps its handle.</summary>
public sealed class AudioClip : EngineObject
{
    public AudioClip(string name, byte[] wav, float length)
    {
        this.name = name;
        Wav = wav;
        this.length = length;
    }

    public byte[] Wav { get; }
    public float length { get; }
    public object? NativeHandle { get; set; }
}

/// <summary>
/// What plays sound. The window host installs one over its audio device; where there is no
/// device (tests, a machine without sound) the silent backend keeps the state and plays nothing.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts a clip on a voice (one voice per source), replacing what it played.</summary>
    void Play(int voice, AudioClip clip, float volume, bool loop);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    bool IsPlaying(int voice);
    /// <summary>Called once a frame (streams, finished voices).</summary>
    void Update();
}

public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, (AudioClip clip, bool loop, double endsAt)> _voices = new();
    public void Play(int voice, AudioClip clip, float volume, bool loop) =>
        _voices[voice] = (clip, loop, Time.UnscaledTimeAsDouble + clip.length);
    public void Stop(int voice) => _voices.Remove(voice);
    public void SetVolume(int voice, float volume) { }
    public bool IsPlaying(int voice) =>
        _voices.TryGetValue(voice, out var v) && (v.loop || Time.UnscaledTimeAsDouble < v.endsAt);
    public void Update() { }
}

public static class Audio
{
    private static int _nextVoice;
    public static IAudioBackend Backend { get; set; } = new SilentAudioBackend();
    internal static int NewVoice() => Interlocked.Increment(ref _nextVoice);
}

/// <summary>Plays clips: one looping music source, or effect sources from a pool.</summary>
public sealed class AudioSource : MonoBehaviour
{
    private readonly int _voice = Audio.NewVoice();
    private float _volume = 1f;
    private bool _mute;

    public AudioClip? clip { get; set; }
    public bool loop { get; set; }
    public bool playOnAwake { get; set; }

    public float volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0f, 1f); Audio.Backend.SetVolume(_voice, Effective); }
    }

    public bool mute
    {
        get => _mute;
        set { _mute = value; Audio.Backend.SetVolume(_voice, Effective); }
    }

    private float Effective => _mute ? 0f : _volume;

    public bool isPlaying => Audio.Backend.IsPlaying(_voice);

    public void Play()
    {
        if (clip == null) return;
        Audio.Backend.Play(_voice, clip, Effective, loop);
    }

    public void PlayOneShot(AudioClip c, float volumeScale = 1f)
    {
        clip = c;
        Audio.Backend.Play(_voice, c, _mute ? 0 : _volume * volumeScale, false);
    }

    public void Stop() => Audio.Backend.Stop(_voice);

    protected internal override void Start()
    {
        if (playOnAwake) Play();
    }

    protected internal override void OnDestroy() => Audio.Backend.Stop(_voice);
}

/*
 * Decides what is heard from the two mute switches, the clip bundle and the name of the music last
 * asked for. Init creates the sources, applies volumes and switches, then starts the bundle load.
 * Until that arrives GetAudioClip gives null: effects are dropped, but music stays remembered in
 * WantedBgMusic, and both the load callback and unmuting try it again. The overloads taking a name
 * look up the clip and pass it to those taking a clip, which drive the sources.
 */
using Engine;

namespace Holdem.Core
{
    /// <summary>
    /// Music on one looping source and effects on a pool of sources that grows as needed; all clips
    /// come from the bundle "buildres/audio". The two saved switches (effects muted, music muted) are
    /// applied at start and whenever they change.
    /// </summary>
    public sealed class SoundMgr : Vosk.ComponentSingleton<SoundMgr>
    {
        public const string AudioPath = "buildres/audio";

        private static bool _memMute, _memMuteBg;

        static SoundMgr()
        {
            // Puts back the in-memory delegates as well as the flags, so after a reset the
            // switches no longer reach a store set earlier.
            ClientStatics.RegisterReset(() =>
            {
                _memMute = _memMuteBg = false;
                ReadMute = () => _memMute; WriteMute = v => _memMute = v;
                ReadMuteBg = () => _memMuteBg; WriteMuteBg = v => _memMuteBg = v;
            });
        }

        /// <summary>The saved player record's switches (in memory until the saved-record keeper sets them).</summary>
        public static Func<bool> ReadMute { get; set; } = () => _memMute;
        /// <summary>
        /// Replace the read and write delegates together: the properties read through one and write
        /// through the other, so both must use the same storage.
        /// </summary>
        public static Action<bool> WriteMute { get; set; } = v => _memMute = v;
        public static Func<bool> ReadMuteBg { get; set; } = () => _memMuteBg;
        public static Action<bool> WriteMuteBg { get; set; } = v => _memMuteBg = v;

        public float defaultBgVolume = 0.5f;
        public float defaultVolume = 1.0f;

        public Assetbundle.ResourceInfo? audioAssets { get; private set; }
        public AudioSource? bgmAudioSource { get; private set; }
        public readonly List<AudioSource> effectAudioSourceList = new();

        /// <summary>The music the current screen asked for, also while music is muted or not loaded yet.</summary>
        public string? WantedBgMusic { get; private set; }

        protected override void Init()
        {
            // A second call must not add another music source or load the bundle again.
            if (bgmAudioSource != null) return;
            bgmAudioSource = gameObject.AddComponent<AudioSource>();
            bgmAudioSource.loop = true;
            bgmAudioSource.playOnAwake = true;
            bgmAudioSource.volume = defaultBgVolume;
            var first = gameObject.AddComponent<AudioSource>();
            first.loop = false;
            first.playOnAwake = false;
            effectAudioSourceList.Add(first);
            // The setter only reaches sources already in the list, so this follows the Add.
            EffectVolume = defaultVolume;
            Mute = ReadMute();
            // Writes back the value just read, so the setter sees no change from muted to unmuted
            // and starts no music here.
            MuteBg = ReadMuteBg();
            LoadAudios(null);
        }

        /// <summary>
        /// The callback act runs only after a successful load, once audioAssets is set and any
        /// waiting music has been started.
        /// </summary>
        public void LoadAudios(Action? act)
        {
            Assetbundle.ResourceManager.Instance.LoadAsync(AudioPath, (_, info) =>
            {
                audioAssets = info;
                // Music asked for before the clips were there starts now.
                if (WantedBgMusic != null && !MuteBg && bgmAudioSource is { isPlaying: false }) PlayBgMusic(WantedBgMusic);
                act?.Invoke();
            }, (p, code) => Debug.LogError($"sound bundle \"{p}\" failed to load ({code}); the game stays silent"));
        }

        public bool IsLoadedSound => audioAssets != null;

        public bool Mute
        {
            get => ReadMute();
            set
            {
                foreach (var s in effectAudioSourceList) s.mute = value;
                WriteMute(value);
            }
        }

        public bool MuteBg
        {
            get => ReadMuteBg();
            set
            {
                // Read before WriteMuteBg overwrites it; the old value tells a real unmute from
                // setting false twice.
                bool was = ReadMuteBg();
                if (bgmAudioSource != null) bgmAudioSource.mute = value;
                // Must come before the PlayBgMusic call below, which returns early while MuteBg
                // still reads true.
                WriteMuteBg(value);
                // Unmuting plays the music of the current screen when nothing plays yet.
                if (was && !value && WantedBgMusic != null && bgmAudioSource is { isPlaying: false }) PlayBgMusic(WantedBgMusic);
            }
        }

        public float BGVolume
        {
            get => bgmAudioSource?.volume ?? 0f;
            set { if (bgmAudioSource != null) bgmAudioSource.volume = value; }
        }

        public float EffectVolume
        {
            // The first source stands for the whole pool, since the setter gives each source the
            // same volume.
            get => effectAudioSourceList.Count > 0 ? effectAudioSourceList[0].volume : defaultVolume;
            set { foreach (var s in effectAudioSourceList) s.volume = value; }
        }

        public AudioClip? GetAudioClip(string audioName) => audioAssets?.Require<AudioClip>(this, audioName);

        public void PlayBgMusic(string name)
        {
            // Stored before the mute check: a name asked for while muted is what MuteBg plays once
            // it is set to false.
            WantedBgMusic = name;
            if (MuteBg) return;
            PlayBgMusic(GetAudioClip(name));
        }

        /// <summary>
        /// Leaves WantedBgMusic alone, so a clip passed in directly is not what unmuting or a
        /// finished load would start.
        /// </summary>
        public void PlayBgMusic(AudioClip? clip)
        {
            if (MuteBg || clip == null || bgmAudioSource == null) return;
            bgmAudioSource.clip = clip;
            bgmAudioSource.Stop();
            bgmAudioSource.Play();
        }

        public void StopBg()
        {
            // Without this, a later unmute or the end of the bundle load would start the stopped
            // music again.
            WantedBgMusic = null;
            bgmAudioSource?.Stop();
        }

        public void PlaySound(string name)
        {
            if (Mute || string.IsNullOrEmpty(name)) return;
            PlaySound(GetAudioClip(name));
        }

        public void PlaySound(string name, EnumScene scene)
        {
            // Drops the effect when the player has already moved to another scene than the one it
            // belongs to.
            if (SceneMgr.Instance.CurrSceneEnum != scene) return;
            PlaySound(name);
        }

        public void PlaySound(AudioClip? clip)
        {
            if (Mute || clip == null) return;
            // Overlapping effects need a source each: with one source still playing, a second
            // effect adds another, which is reused once it falls silent.
            var source = GetUnuse();
            if (source == null)
            {
                source = gameObject.AddComponent<AudioSource>();
                effectAudioSourceList.Add(source);
            }
            source.loop = false;
            source.playOnAwake = false;
            // A new source sits at the end of the list, so this copies the pool's volume from the
            // first one.
            source.volume = EffectVolume;
            source.mute = Mute;
            source.clip = clip;
            source.Play();
        }

        public AudioSource? GetUnuse()
        {
            foreach (var s in effectAudioSourceList)
                if (!s.isPlaying) return s;
            return null;
        }

        /// <summary>
        /// Silences the effects but keeps their sources in the list for GetUnuse to hand out again;
        /// music is untouched.
        /// </summary>
        public void StopEffect()
        {
            foreach (var s in effectAudioSourceList)
            {
                s.clip = null;
                s.Stop();
            }
        }
    }
}

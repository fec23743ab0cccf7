/*
 * Computes each sound as float samples and encodes it as WAV bytes. A Synth owns one buffer; Tone,
 * Hiss and Clack add to what is already there and return the Synth, so calls chain and sounds may
 * overlap. All builds the effects directly or through Cascade, Ticks and Music, then passes each
 * buffer to Wav. Wav scales to a fixed peak, so the amplitudes within one sound set only the
 * balance between its parts.
 */
namespace AssetPacker;

/// <summary>Synthesized sound effects and a short music loop (16-bit mono, 22050 Hz).</summary>
public static class Sounds
{
    public const int Rate = 22050;

    private sealed class Synth
    {
        public float[] S;
        private uint _noise = 0x1234567u;
        /// <summary>
        /// The length is fixed here, and Tone and Hiss drop whatever would run past it: 0.5 s gives
        /// 11025 samples.
        /// </summary>
        public Synth(float seconds) => S = new float[(int)(seconds * Rate)];

        /// <summary>
        /// A linear congruential generator that relies on uint wrap-around. The upper 24 bits are
        /// scaled to the range from -1 to just below 1. Each Synth starts from the same seed, so a
        /// sound does not vary between runs.
        /// </summary>
        public float Noise() { _noise = _noise * 1664525u + 1013904223u; return (_noise >> 8) / 8388608f - 1f; }

        /// <summary>A tone from t0 lasting dur, frequency sliding f0 to f1, exponential decay, short attack.</summary>
        public Synth Tone(float t0, float dur, float f0, float f1, float amp, float decay = 8f, float harmonics = 0.2f)
        {
            int a = (int)(t0 * Rate), n = (int)(dur * Rate);
            double phase = 0;
            for (int i = 0; i < n && a + i < S.Length; i++)
            {
                float t = i / (float)Rate, k = i / (float)n;
                float f = f0 + (f1 - f0) * k;
                // The phase is summed step by step because the frequency moves. Taking the sine of
                // 2πft with a sliding f would overshoot: a slide from 300 to 1200 Hz would end
                // near 2100 Hz.
                phase += 2 * Math.PI * f / Rate;
                // Three factors: the decay, a 4 ms rise from zero and a 6 ms fall at the end. The
                // two ramps prevent the clicks that a sudden start or stop would make.
                float env = MathF.Exp(-decay * t) * MathF.Min(1, t / 0.004f) * MathF.Min(1, (n - i) / (0.006f * Rate));
                S[a + i] += amp * env * (float)(Math.Sin(phase) + harmonics * Math.Sin(2 * phase));
            }
            return this;
        }

        /// <summary>Filtered noise burst (a one-pole low-pass with the given smoothing).</summary>
        public Synth Hiss(float t0, float dur, float amp, float smooth, float decay = 20f)
        {
            int a = (int)(t0 * Rate), n = (int)(dur * Rate);
            float lp = 0;
            for (int i = 0; i < n && a + i < S.Length; i++)
            {
                float t = i / (float)Rate;
                // Moves a fraction of the way towards each new noise value. A smooth of 1 would
                // pass the noise unchanged, and smaller values sound duller, as in the three card
                // sounds with 0.35, 0.28 and 0.22.
                lp += (Noise() - lp) * smooth;
                float env = MathF.Exp(-decay * t) * MathF.Min(1, t / 0.002f) * MathF.Min(1, (n - i) / (0.004f * Rate));
                S[a + i] += amp * env * lp;
            }
            return this;
        }

        /// <summary>
        /// A short noise burst for the impact with a quickly fading tone under it that drops by a
        /// tenth.
        /// </summary>
        public Synth Clack(float t0, float pitch, float amp) => Hiss(t0, 0.035f, amp * 1.6f, 0.55f, 90).Tone(t0, 0.04f, pitch, pitch * 0.9f, amp * 0.5f, 80);
    }

    /// <summary>
    /// Equal temperament: 12 semitones double the frequency, so 12 gives 880 Hz and 3 gives about
    /// 523 Hz.
    /// </summary>
    private static float Note(int semitonesFromA4) => 440f * MathF.Pow(2, semitonesFromA4 / 12f);

    public static SortedDictionary<string, byte[]> All()
    {
        var d = new SortedDictionary<string, Synth>(StringComparer.Ordinal)
        {
            ["sfx_button_press"] = new Synth(0.06f).Tone(0, 0.06f, 1250, 1100, 0.25f, 60).Hiss(0, 0.02f, 0.08f, 0.6f, 150),
            ["sfx_button_close"] = new Synth(0.07f).Tone(0, 0.07f, 900, 520, 0.25f, 45),
            ["sfx_button_chosen"] = new Synth(0.06f).Tone(0, 0.06f, 1500, 1650, 0.22f, 55),
            ["sfx_button_loginreward"] = new Synth(0.45f).Tone(0, 0.2f, Note(3), Note(3), 0.2f, 10).Tone(0.1f, 0.2f, Note(7), Note(7), 0.2f, 10).Tone(0.2f, 0.25f, Note(10), Note(10), 0.22f, 8),
            ["sfx_game_dealcard1"] = new Synth(0.08f).Hiss(0, 0.08f, 0.45f, 0.35f, 45),
            ["sfx_game_dealcard2"] = new Synth(0.08f).Hiss(0, 0.08f, 0.45f, 0.28f, 50),
            ["sfx_game_dealcard3"] = new Synth(0.08f).Hiss(0, 0.08f, 0.45f, 0.22f, 55),
            ["sfx_game_check"] = new Synth(0.2f).Tone(0, 0.06f, 180, 120, 0.35f, 40).Hiss(0, 0.03f, 0.2f, 0.2f, 80).Tone(0.11f, 0.06f, 180, 120, 0.35f, 40).Hiss(0.11f, 0.03f, 0.2f, 0.2f, 80),
            ["sfx_game_call"] = new Synth(0.12f).Clack(0, 2400, 0.25f).Clack(0.05f, 2200, 0.2f),
            ["sfx_game_raise"] = new Synth(0.3f).Clack(0, 2400, 0.25f).Clack(0.05f, 2300, 0.2f).Tone(0.08f, 0.2f, 600, 900, 0.15f, 12),
            ["sfx_game_allin"] = Cascade(0.5f, 10),
            ["sfx_game_fold"] = new Synth(0.18f).Hiss(0, 0.18f, 0.35f, 0.12f, 14),
            ["sfx_game_turn"] = new Synth(0.35f).Tone(0, 0.2f, Note(12), Note(12), 0.2f, 10).Tone(0.12f, 0.22f, Note(19), Note(19), 0.2f, 10),
            ["sfx_game_countdown2"] = new Synth(0.06f).Tone(0, 0.06f, 1800, 1800, 0.2f, 70),
            ["sfx_game_countdowntip"] = new Synth(0.18f).Tone(0, 0.18f, 880, 880, 0.22f, 14),
            ["sfx_game_getchip"] = Cascade(0.35f, 6),
            ["sfx_winchip"] = Cascade(0.45f, 8),
            ["sfx_game_win"] = new Synth(0.8f).Tone(0, 0.3f, Note(3), Note(3), 0.18f, 6).Tone(0.12f, 0.3f, Note(7), Note(7), 0.18f, 6).Tone(0.24f, 0.3f, Note(10), Note(10), 0.18f, 6).Tone(0.36f, 0.44f, Note(15), Note(15), 0.22f, 5),
            ["sfx_game_lose"] = new Synth(0.6f).Tone(0, 0.25f, Note(3), Note(3), 0.18f, 7).Tone(0.18f, 0.25f, Note(0), Note(0), 0.18f, 7).Tone(0.36f, 0.24f, Note(-4), Note(-5), 0.18f, 6),
            ["sfx_game_scrollbarappear"] = new Synth(0.16f).Hiss(0, 0.16f, 0.2f, 0.2f, 10).Tone(0, 0.16f, 400, 900, 0.1f, 10),
            ["sfx_game_scrollbarmax"] = new Synth(0.25f).Tone(0, 0.25f, Note(19), Note(19), 0.2f, 12, 0.4f),
            ["sfx_game_scrollbarmove1"] = new Synth(0.03f).Tone(0, 0.03f, 2000, 2000, 0.15f, 120),
            ["sfx_game_scrollbarmove2"] = new Synth(0.03f).Tone(0, 0.03f, 2300, 2300, 0.15f, 120),
            ["sfx_lottery_start"] = new Synth(0.45f).Tone(0, 0.45f, 300, 1200, 0.18f, 3),
            ["sfx_lottery_loop"] = Ticks(1.0f, 8),
            ["sfx_lottery_gift"] = new Synth(0.9f).Tone(0, 0.2f, Note(7), Note(7), 0.18f, 6).Tone(0.15f, 0.2f, Note(12), Note(12), 0.18f, 6).Tone(0.3f, 0.6f, Note(16), Note(16), 0.2f, 4).Tone(0.3f, 0.6f, Note(19), Note(19), 0.12f, 4),
            ["BGM"] = Music(),
        };
        var result = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        // The music gets half the peak of the effects, so that they stand out over it.
        foreach (var (name, s) in d) result[name] = Wav(s.S, name == "BGM" ? 0.2f : 0.4f);
        return result;
    }

    private static Synth Cascade(float seconds, int clacks)
    {
        var s = new Synth(seconds);
        // Starts are spread evenly, with 0.05 s kept free so the last clack can ring out: 0.5 s
        // with 10 clacks puts them 0.045 s apart, the last at 0.405 s. The remainder makes the
        // pitch jump about in a repeatable way: 2200, 2537, 2274 and so on.
        for (int i = 0; i < clacks; i++) s.Clack(i * (seconds - 0.05f) / clacks, 2200 + (i * 337 % 600), 0.22f);
        return s;
    }

    private static Synth Ticks(float seconds, int n)
    {
        var s = new Synth(seconds);
        // Spacing is the full length divided by n, so the gap from the last tick to the end of the
        // buffer keeps the beat when the sound repeats: 8 ticks in 1 s start 0.125 s apart.
        for (int i = 0; i < n; i++) s.Tone(i * seconds / n, 0.03f, 1600, 1500, 0.18f, 90);
        return s;
    }

    /// <summary>A quiet 8-second loop of four soft chords; each chord fades fully inside its bar, so the loop joins cleanly.</summary>
    private static Synth Music()
    {
        const float bar = 2f;
        int[][] chords = [[-9, -5, -2, 3], [-4, 0, 3, 8], [-7, -3, 0, 5], [-5, -1, 2, 7]];
        var s = new Synth(bar * chords.Length);
        for (int c = 0; c < chords.Length; c++)
        {
            // A bar is 44100 samples and the buffer holds exactly one bar per chord, so a + i
            // stays inside it without a check.
            int a = (int)(c * bar * Rate), n = (int)(bar * Rate);
            foreach (int note in chords[c])
            {
                float f = Note(note);
                for (int i = 0; i < n; i++)
                {
                    float t = i / (float)Rate;
                    // Rises over 0.25 s and falls over the last 0.5 s of the bar.
                    float env = MathF.Min(1, t / 0.25f) * MathF.Min(1, (n - i) / (0.5f * Rate));
                    s.S[a + i] += 0.05f * env * (MathF.Sin(2 * MathF.PI * f * t) + 0.25f * MathF.Sin(4 * MathF.PI * f * t));
                }
            }
            // A plucked bass note on each bar.
            s.Tone(c * bar, 0.9f, Note(chords[c][0] - 12), Note(chords[c][0] - 12), 0.12f, 3);
        }
        return s;
    }

    /// <summary>Normalises to the given peak and writes a 16-bit mono PCM WAV.</summary>
    public static byte[] Wav(float[] samples, float peak)
    {
        float max = samples.Length == 0 ? 1 : samples.Max(v => MathF.Abs(v));
        // Silence gets a gain of 0 instead of a division by zero. Otherwise the loudest sample
        // lands on the peak: a maximum of 0.25 with peak 0.4 gives a gain of 1.6.
        float gain = max > 0 ? peak / max : 0;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int data = samples.Length * 2;
        // The RIFF size leaves out its own first 8 bytes, so the 44-byte header counts as 36.
        w.Write("RIFF"u8); w.Write(36 + data); w.Write("WAVE"u8);
        // In order: chunk size, PCM format, one channel, sample rate, bytes per second, bytes per
        // sample frame, bits per sample. The casts matter, because they set the width of each
        // field.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(Rate); w.Write(Rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(data);
        // The clamp matters for a peak above 1, where the cast to short would wrap round.
        foreach (var v in samples) w.Write((short)Math.Clamp((int)MathF.Round(v * gain * 32767f), -32768, 32767));
        w.Flush();
        return ms.ToArray();
    }
}

namespace Ironmaul.Platform;

public enum Waveform { Sine, Square, Saw, Triangle, WhiteNoise, BrownNoise }

/// <summary>
/// Attack, decay, sustain level and release of a tone, in seconds (sustain is a level 0..1). The release
/// ends with the tone, so any envelope with a release or a zero sustain ends at silence.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Full level with a few milliseconds of fade at both ends, so a tone starts and stops without a click.</summary>
    public static Envelope Declick => new(0.004f, 0f, 1f, 0.006f);
    /// <summary>Full level throughout, for loops whose ends must join.</summary>
    public static Envelope Flat => new(0f, 0f, 1f, 0f);
    /// <summary>A strike: rise in <paramref name="attack"/>, fall to silence over <paramref name="decay"/>.</summary>
    public static Envelope Percussive(float attack, float decay) => new(attack, decay, 0f, 0f);

    /// <summary>Gain at <paramref name="t"/> seconds into a tone lasting <paramref name="duration"/>.</summary>
    public float Gain(float t, float duration)
    {
        if (t < 0f || t > duration) return 0f;
        float g;
        if (t < Attack) g = t / Attack;
        else if (t < Attack + Decay) g = 1f - (1f - Sustain) * ((t - Attack) / Decay);
        else g = Sustain;
        if (Release > 0f && t > duration - Release) g *= Math.Max(0f, (duration - t) / Release);
        return g;
    }
}

/// <summary>
/// One sound of a synthesized clip: an oscillator or noise, its length, level, envelope, pitch sweep,
/// vibrato, tremolo and filters. Built fluently: <c>Tone.Sine(440, 0.2f).Sweep(220).With(Envelope.Percussive(0, 0.2f))</c>.
/// </summary>
public readonly record struct Tone(Waveform Wave, float Frequency, float Duration)
{
    public float Volume { get; init; } = 0.5f;
    public Envelope Envelope { get; init; } = Envelope.Declick;
    /// <summary>Frequency at the end (exponential sweep); 0 keeps the start frequency.</summary>
    public float EndFrequency { get; init; }
    public float VibratoHz { get; init; }
    /// <summary>Vibrato depth in semitones.</summary>
    public float VibratoDepth { get; init; }
    public float TremoloHz { get; init; }
    /// <summary>0..1: how deep the level pulses at <see cref="TremoloHz"/>.</summary>
    public float TremoloDepth { get; init; }
    /// <summary>One-pole low-pass cutoff at the start and at the end, in Hz; 0 for none.</summary>
    public float LowpassFrom { get; init; }
    public float LowpassTo { get; init; }
    public float Highpass { get; init; }

    public static Tone Sine(float hz, float seconds) => new(Waveform.Sine, hz, seconds);
    public static Tone Square(float hz, float seconds) => new(Waveform.Square, hz, seconds);
    public static Tone Saw(float hz, float seconds) => new(Waveform.Saw, hz, seconds);
    public static Tone Triangle(float hz, float seconds) => new(Waveform.Triangle, hz, seconds);
    public static Tone Noise(float seconds) => new(Waveform.WhiteNoise, 0f, seconds);
    public static Tone Brown(float seconds) => new(Waveform.BrownNoise, 0f, seconds);

    public Tone Vol(float volume) => this with { Volume = volume };
    public Tone With(Envelope envelope) => this with { Envelope = envelope };
    /// <summary>A strike: rises in <paramref name="attack"/> and falls to silence exactly at the tone's end.</summary>
    public Tone Struck(float attack = 0.002f) => this with { Envelope = Envelope.Percussive(attack, Math.Max(0f, Duration - attack)) };
    public Tone Sweep(float endHz) => this with { EndFrequency = endHz };
    public Tone Vibrato(float hz, float semitones) => this with { VibratoHz = hz, VibratoDepth = semitones };
    public Tone Tremolo(float hz, float depth) => this with { TremoloHz = hz, TremoloDepth = depth };
    public Tone Lowpass(float hz) => this with { LowpassFrom = hz, LowpassTo = hz };
    public Tone Lowpass(float fromHz, float toHz) => this with { LowpassFrom = fromHz, LowpassTo = toHz };
    public Tone HighpassAt(float hz) => this with { Highpass = hz };
}

/// <summary>
/// Mixes tones into a float buffer and turns it into a clip. <see cref="Mix"/> lays a tone at a time;
/// <see cref="Then"/> and <see cref="Rest"/> sequence tones one after another from a cursor.
/// Noise comes from a seeded generator, so a recipe renders the same clip every time.
/// </summary>
public sealed class SynthBuilder
{
    float[] buffer = new float[1024];
    int length;
    uint rng;

    public SynthBuilder(int sampleRate = Synth.DefaultRate, int seed = 1)
    {
        if (sampleRate < 8000 || sampleRate > 96000) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        SampleRate = sampleRate;
        rng = (uint)seed * 2654435761u | 1u;
    }

    public int SampleRate { get; }
    /// <summary>Seconds rendered so far.</summary>
    public float Length => length / (float)SampleRate;
    /// <summary>Where <see cref="Then"/> places the next tone, in seconds.</summary>
    public float Cursor { get; set; }

    /// <summary>Adds a tone starting <paramref name="at"/> seconds in.</summary>
    public SynthBuilder Mix(Tone tone, float at = 0f)
    {
        int n = (int)MathF.Round(tone.Duration * SampleRate);
        if (n <= 0 || !float.IsFinite(at)) return this;
        int start = (int)MathF.Round(Math.Max(0f, at) * SampleRate);
        Ensure(start + n);
        Render(tone, buffer.AsSpan(start, n));
        length = Math.Max(length, start + n);
        return this;
    }

    /// <summary>Adds a tone at the cursor and moves the cursor past it.</summary>
    public SynthBuilder Then(Tone tone)
    {
        Mix(tone, Cursor);
        Cursor += tone.Duration;
        return this;
    }

    /// <summary>Adds tones at the cursor together (a chord) and moves the cursor past the longest.</summary>
    public SynthBuilder Chord(params Tone[] tones)
    {
        float longest = 0f;
        foreach (var t in tones) { Mix(t, Cursor); longest = Math.Max(longest, t.Duration); }
        Cursor += longest;
        return this;
    }

    public SynthBuilder Rest(float seconds)
    {
        Cursor += Math.Max(0f, seconds);
        Ensure((int)(Cursor * SampleRate));
        length = Math.Max(length, (int)MathF.Round(Cursor * SampleRate));
        return this;
    }

    /// <summary>
    /// Notes one after another: each entry is a note name ("C4", "F#5", "Bb3", "-" for a rest) and its
    /// length in beats.
    /// </summary>
    public SynthBuilder Melody(Waveform wave, float beatSeconds, float volume, Envelope envelope, params (string note, float beats)[] notes)
    {
        foreach (var (note, beats) in notes)
        {
            float d = beats * beatSeconds;
            if (note == "-" || note.Length == 0) { Rest(d); continue; }
            Then(new Tone(wave, Synth.NoteFrequency(note), d) { Volume = volume, Envelope = envelope });
        }
        return this;
    }

    public SynthBuilder Gain(float k)
    {
        for (int i = 0; i < length; i++) buffer[i] *= k;
        return this;
    }

    /// <summary>Scales the mix so its loudest sample reaches <paramref name="peak"/>.</summary>
    public SynthBuilder Normalize(float peak = 0.9f)
    {
        float max = 0f;
        for (int i = 0; i < length; i++) max = Math.Max(max, Math.Abs(buffer[i]));
        return max > 1e-6f ? Gain(peak / max) : this;
    }

    /// <summary>
    /// Makes the clip loop seamlessly at <paramref name="loopSeconds"/>: what was rendered after that point
    /// is cross-faded into the start. Render at least <paramref name="crossfade"/> seconds beyond the loop.
    /// </summary>
    public SynthBuilder MakeLoop(float loopSeconds, float crossfade)
    {
        int l = (int)MathF.Round(loopSeconds * SampleRate);
        int n = Math.Min((int)MathF.Round(crossfade * SampleRate), length - l);
        if (l <= 0 || l > length) return this;
        n = Math.Min(n, l);
        for (int i = 0; i < n; i++)
        {
            float k = i / (float)n;
            buffer[i] = buffer[i] * k + buffer[l + i] * (1f - k);
        }
        length = l;
        return this;
    }

    /// <summary>16-bit PCM of the mix; samples beyond full scale are clipped.</summary>
    public AudioClip Build(string name)
    {
        var pcm = new short[length];
        for (int i = 0; i < length; i++)
        {
            float v = Math.Clamp(buffer[i], -1f, 1f);
            pcm[i] = (short)MathF.Round(v * short.MaxValue);
        }
        return new AudioClip(name, pcm, SampleRate, adopt: true);
    }

    void Ensure(int samples)
    {
        if (samples <= buffer.Length) return;
        Array.Resize(ref buffer, Math.Max(samples, buffer.Length * 2));
    }

    float NextNoise()
    {
        // xorshift32: cheap, seeded, the same on every machine.
        rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5;
        return (rng >> 8) / 8388608f - 1f;
    }

    void Render(in Tone tone, Span<float> into)
    {
        int n = into.Length;
        float rate = SampleRate;
        float envLength = (n - 1) / rate;   // the last sample sits at the envelope's end
        float f0 = tone.Frequency, f1 = tone.EndFrequency > 0f ? tone.EndFrequency : tone.Frequency;
        bool expSweep = f0 > 0f && f1 > 0f && f0 != f1;
        double phase = 0;
        float brown = 0f, low = 0f, highLow = 0f;
        float highA = tone.Highpass > 0f ? 1f - MathF.Exp(-2f * MathF.PI * tone.Highpass / rate) : 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / rate;
            float u = n > 1 ? i / (float)(n - 1) : 0f;
            float s;
            switch (tone.Wave)
            {
                case Waveform.WhiteNoise: s = NextNoise(); break;
                case Waveform.BrownNoise:
                    brown = (brown + 0.02f * NextNoise()) / 1.02f;
                    s = brown * 3.5f;
                    break;
                default:
                    float f = expSweep ? f0 * MathF.Pow(f1 / f0, u) : f0 + (f1 - f0) * u;
                    if (tone.VibratoHz > 0f && tone.VibratoDepth != 0f)
                        f *= MathF.Pow(2f, tone.VibratoDepth / 12f * MathF.Sin(2f * MathF.PI * tone.VibratoHz * t));
                    float p = (float)phase;
                    s = tone.Wave switch
                    {
                        Waveform.Sine => MathF.Sin(2f * MathF.PI * p),
                        Waveform.Square => p < 0.5f ? 1f : -1f,
                        Waveform.Saw => 2f * p - 1f,
                        _ => p < 0.5f ? 4f * p - 1f : 3f - 4f * p,
                    };
                    phase += f / rate;
                    phase -= Math.Floor(phase);
                    break;
            }
            if (tone.LowpassFrom > 0f)
            {
                float fc = tone.LowpassTo > 0f ? tone.LowpassFrom * MathF.Pow(tone.LowpassTo / tone.LowpassFrom, u) : tone.LowpassFrom;
                float a = 1f - MathF.Exp(-2f * MathF.PI * fc / rate);
                low += a * (s - low);
                s = low;
            }
            if (highA > 0f)
            {
                highLow += highA * (s - highLow);
                s -= highLow;
            }
            float g = tone.Envelope.Gain(t, envLength) * tone.Volume;
            if (tone.TremoloHz > 0f)
                g *= 1f - tone.TremoloDepth * 0.5f * (1f - MathF.Cos(2f * MathF.PI * tone.TremoloHz * t));
            into[i] += s * g;
        }
    }
}

/// <summary>Entry points of the synth and note names.</summary>
public static class Synth
{
    public const int DefaultRate = 22050;

    /// <summary>Renders a clip: <c>Synth.Render("beep", s => s.Mix(Tone.Sine(880, 0.2f)))</c>.</summary>
    public static AudioClip Render(string name, Action<SynthBuilder> build, int sampleRate = DefaultRate, int seed = 1)
    {
        var b = new SynthBuilder(sampleRate, seed);
        build(b);
        return b.Build(name);
    }

    /// <summary>Frequency of a note name such as "A4" (440 Hz), "C#5" or "Eb3".</summary>
    public static float NoteFrequency(string note)
    {
        if (string.IsNullOrEmpty(note)) throw new ArgumentException("empty note name", nameof(note));
        int semis = char.ToUpperInvariant(note[0]) switch
        {
            'C' => -9,
            'D' => -7,
            'E' => -5,
            'F' => -4,
            'G' => -2,
            'A' => 0,
            'B' => 2,
            _ => throw new ArgumentException($"bad note name \"{note}\"", nameof(note)),
        };
        int i = 1;
        if (i < note.Length && note[i] == '#') { semis++; i++; }
        else if (i < note.Length && note[i] == 'b') { semis--; i++; }
        if (!int.TryParse(note.AsSpan(i), out int octave)) throw new ArgumentException($"bad note name \"{note}\"", nameof(note));
        return 440f * MathF.Pow(2f, (semis + (octave - 4) * 12) / 12f);
    }
}

namespace Ironmaul.Platform;

/// <summary>Where the finished mix goes: a sound card's stream, a WAVE file.</summary>
public interface IAudioSink : IDisposable
{
    /// <summary>True for a sink a person hears.</summary>
    bool IsAudible { get; }
    /// <summary>Takes the next stretch of the mix: interleaved stereo floats at <see cref="SoftwareMixer.SampleRate"/>.</summary>
    void Write(ReadOnlySpan<float> stereo);
}

/// <summary>
/// The game's own mix, as a sound device: every voice resampled to 44.1 kHz stereo with its volume, pan
/// and pitch, summed on the music and effects buses (loud effects duck the music a little), through a
/// limiter so the sum never clips, and handed to the sinks. It renders in step with the game's clock, so a
/// headless run of N frames at 1/60 s gives N/60 s of sound, and what a file records is what a card plays.
/// </summary>
public sealed class SoftwareMixer : ISoundDevice
{
    public const int SampleRate = 44100;
    /// <summary>How far the music dips under the loudest effects.</summary>
    public const float DuckDepth = 0.3f;
    /// <summary>The limiter keeps every sample at or under this.</summary>
    public const float Ceiling = 0.98f;
    /// <summary>The most rendered at once: a longer hitch is rendered in pieces of this length.</summary>
    const int MaxBlock = SampleRate / 10;

    sealed class Voice
    {
        public AudioClip Clip = null!;
        public double Position;             // in the clip's samples
        public float Volume, Pan, Pitch;
        public float Variation = 1f;        // this start's own slight detune, kept through later changes
        public int FadeLeft;                // frames of fade-out left once stopped (0 while playing)
        public bool Loop, Paused;
    }

    /// <summary>
    /// Detunes of the starts of one effect in turn, so a hit repeated ten times does not sound like a
    /// machine: within about a semitone either way. Loops and music play as written.
    /// </summary>
    static readonly float[] Variations = { 1f, 1.045f, 0.96f, 1.02f, 0.935f, 1.065f, 0.985f };

    readonly Func<double> clock;
    readonly List<AudioClip> clips = new();
    readonly Dictionary<int, Voice> voices = new();
    readonly List<int> ended = new();
    // Stopped voices, sounding on for a few milliseconds as they fade, so a stop never clicks.
    readonly List<Voice> fading = new();
    // Voices that have finished, kept for the next starts: a footstep or a shot makes no garbage.
    readonly Stack<Voice> spare = new();
    const int FadeFrames = SampleRate / 200;
    readonly List<IAudioSink> sinks = new();
    float[] music = new float[2 * MaxBlock], effects = new float[2 * MaxBlock], mix = new float[2 * MaxBlock];
    int nextVoice = 1;
    long rendered;
    float duck = 1f, limit = 1f;
    float musicVolume = 1f, effectsVolume = 1f;

    /// <param name="clock">Seconds of real (unscaled) game time: the mix keeps pace with it.</param>
    public SoftwareMixer(Func<double> clock)
    {
        this.clock = clock ?? throw new ArgumentNullException(nameof(clock));
        rendered = Now();
    }

    public bool IsAudible => sinks.Exists(s => s.IsAudible);

    /// <summary>Levels and counts of everything mixed so far.</summary>
    public AudioMixStats Stats { get; } = new();


    public float MusicVolume { get => musicVolume; set => musicVolume = Unit(value); }
    public float EffectsVolume { get => effectsVolume; set => effectsVolume = Unit(value); }

    public void AddSink(IAudioSink sink) => sinks.Add(sink ?? throw new ArgumentNullException(nameof(sink)));

    public int Load(AudioClip clip)
    {
        clips.Add(clip);
        return clips.Count - 1;
    }

    public int Play(int clipHandle, VoiceSettings s)
    {
        if (clipHandle < 0 || clipHandle >= clips.Count) return 0;
        var clip = clips[clipHandle];
        if (clip.SampleCount == 0) return 0;
        int id = nextVoice++;
        int starts = Stats.Count(clip.Name);
        float variation = s.Loop || clip.Bus == AudioBus.Music ? 1f : Variations[(starts - 1) % Variations.Length];
        var v = spare.Count > 0 ? spare.Pop() : new Voice();
        v.Clip = clip;
        v.Position = 0;
        v.Volume = Unit(s.Volume);
        v.Pan = Pan(s.Pan);
        v.Pitch = Pitch(s.Pitch) * variation;
        v.Variation = variation;
        v.FadeLeft = 0;
        v.Loop = s.Loop;
        v.Paused = false;
        voices[id] = v;
        return id;
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        // A paused voice is silent already: it has nothing to fade.
        if (v.Paused) { spare.Push(v); return; }
        v.FadeLeft = FadeFrames;
        fading.Add(v);
    }
    public void Pause(int voice) { if (voices.TryGetValue(voice, out var v)) v.Paused = true; }
    public void Resume(int voice) { if (voices.TryGetValue(voice, out var v)) v.Paused = false; }

    public void SetVoice(int voice, float volume, float pan, float pitch)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        v.Volume = Unit(volume); v.Pan = Pan(pan); v.Pitch = Pitch(pitch) * v.Variation;
    }

    public void SetLoop(int voice, bool loop) { if (voices.TryGetValue(voice, out var v)) v.Loop = loop; }
    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && !v.Paused;

    /// <summary>Mixes from where the last call stopped up to the clock's present.</summary>
    public void Update()
    {
        long target = Now();
        while (rendered < target)
        {
            int n = (int)Math.Min(target - rendered, MaxBlock);
            Render(n);
            rendered += n;
        }
    }

    long Now() => (long)Math.Floor(clock() * SampleRate + 1e-6);

    void Render(int n)
    {
        var m = music.AsSpan(0, 2 * n);
        var e = effects.AsSpan(0, 2 * n);
        m.Clear(); e.Clear();
        foreach (var (id, v) in voices)
        {
            if (v.Paused) continue;
            if (!Add(v, v.Clip.Bus == AudioBus.Music ? m : e, n)) ended.Add(id);
        }
        foreach (int id in ended)
            if (voices.Remove(id, out var done)) spare.Push(done);
        ended.Clear();
        for (int i = fading.Count - 1; i >= 0; i--)
        {
            var v = fading[i];
            if (Add(v, v.Clip.Bus == AudioBus.Music ? m : e, n) && v.FadeLeft > 0) continue;
            fading.RemoveAt(i);
            spare.Push(v);
        }

        // Loud effects push the music down quickly and let it back up slowly.
        float effectsRms = Rms(e) * effectsVolume;
        float duckTo = 1f - DuckDepth * Math.Clamp(effectsRms / 0.2f, 0f, 1f);
        float rate = duckTo < duck ? 0.5f : 0.05f;
        float duckFrom = duck;
        duck += (duckTo - duck) * Math.Min(1f, rate * n / (SampleRate * 0.02f));

        var outp = mix.AsSpan(0, 2 * n);
        float peak = 0f;
        for (int i = 0; i < n; i++)
        {
            float g = (duckFrom + (duck - duckFrom) * i / n) * musicVolume;
            for (int c = 0; c < 2; c++)
            {
                int k = 2 * i + c;
                m[k] *= g;
                e[k] *= effectsVolume;
                float s = m[k] + e[k];
                outp[k] = s;
                peak = Math.Max(peak, MathF.Abs(s));
            }
        }

        // The limiter: down at once to keep the block's peak under the ceiling, back up over a third of a second.
        float limitFrom = limit;
        limit = Math.Min(1f, limit + n / (SampleRate * 0.3f));
        if (peak * limit > Ceiling) limit = Ceiling / peak;
        for (int i = 0; i < n; i++)
        {
            // Ramp up smoothly; step down at the block's start so no sample goes over.
            float g = limit < limitFrom ? limit : limitFrom + (limit - limitFrom) * i / n;
            outp[2 * i] *= g;
            outp[2 * i + 1] *= g;
        }

        Stats.Add(m, e, outp);
        foreach (var sink in sinks) sink.Write(outp);
    }

    /// <summary>Adds a voice's next <paramref name="n"/> frames to a bus; false once a one-shot has run out.</summary>
    static bool Add(Voice v, Span<float> bus, int n)
    {
        var pcm = v.Clip.Samples;
        int length = pcm.Length;
        double step = v.Pitch * v.Clip.SampleRate / SampleRate;
        // Equal-power pan: both sides at 0.707 in the middle, one side at 1 at the edge.
        float angle = (v.Pan + 1f) * MathF.PI / 4f;
        float left = MathF.Cos(angle) * v.Volume / short.MaxValue, right = MathF.Sin(angle) * v.Volume / short.MaxValue;
        double pos = v.Position;
        bool fadingOut = v.FadeLeft > 0;
        for (int i = 0; i < n; i++)
        {
            float fade = 1f;
            if (fadingOut)
            {
                if (v.FadeLeft <= 0) break;
                fade = v.FadeLeft-- / (float)FadeFrames;
            }
            if (pos >= length)
            {
                if (!v.Loop) { v.Position = pos; return false; }
                pos %= length;
            }
            int a = (int)pos;
            int b = a + 1 < length ? a + 1 : (v.Loop ? 0 : a);
            float f = (float)(pos - a);
            float s = pcm[a] + (pcm[b] - pcm[a]) * f;
            bus[2 * i] += s * left * fade;
            bus[2 * i + 1] += s * right * fade;
            pos += step;
        }
        v.Position = pos;
        return v.Loop || pos < length;
    }

    static float Rms(ReadOnlySpan<float> s)
    {
        if (s.Length == 0) return 0f;
        double sum = 0;
        foreach (float x in s) sum += x * x;
        return (float)Math.Sqrt(sum / s.Length);
    }

    static float Unit(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
    static float Pan(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
    static float Pitch(float v) => float.IsFinite(v) ? Math.Clamp(v, 0.05f, 4f) : 1f;

    public void Dispose()
    {
        voices.Clear();
        fading.Clear();
        foreach (var sink in sinks)
        {
            try { sink.Dispose(); }
            catch (IOException) { }
        }
        sinks.Clear();
    }
}

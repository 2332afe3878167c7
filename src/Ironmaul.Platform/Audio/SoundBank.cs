using System.Collections.Concurrent;

namespace Ironmaul.Platform;

/// <summary>
/// Clips built once and kept by name for the whole process. Clips are immutable, so engines running
/// side by side can share them.
/// </summary>
public static class ClipLibrary
{
    static readonly ConcurrentDictionary<string, Lazy<AudioClip>> clips = new();

    /// <summary>The clip of that name, built by <paramref name="build"/> the first time it is asked for.</summary>
    public static AudioClip Get(string name, Func<AudioClip> build) =>
        clips.GetOrAdd(name, _ => new Lazy<AudioClip>(build)).Value;

    /// <summary>The clip of that name, rendered by a synth recipe the first time.</summary>
    public static AudioClip Get(string name, Action<SynthBuilder> recipe, int sampleRate = Synth.DefaultRate) =>
        Get(name, () => Synth.Render(name, recipe, sampleRate, StableSeed(name)));

    /// <summary>A synth recipe's clip mixed on the music bus.</summary>
    public static AudioClip Music(string name, Action<SynthBuilder> recipe, int sampleRate = Synth.DefaultRate) =>
        Get(name, () =>
        {
            var clip = Synth.Render(name, recipe, sampleRate, StableSeed(name));
            clip.Bus = AudioBus.Music;
            return clip;
        });

    public static bool TryGet(string name, out AudioClip clip)
    {
        if (clips.TryGetValue(name, out var lazy) && lazy.IsValueCreated) { clip = lazy.Value; return true; }
        clip = null!;
        return false;
    }

    public static int Count => clips.Count;

    // string.GetHashCode changes from run to run; noise must not.
    static int StableSeed(string s)
    {
        uint h = 2166136261;
        foreach (char c in s) h = (h ^ c) * 16777619;
        return (int)(h & 0x7fffffff);
    }
}

/// <summary>Ready-made sounds of the game, synthesized on first use.</summary>
public static class SoundBank
{
    /// <summary>A heavy blow on a body: a falling low thump under a burst of muffled noise.</summary>
    public static AudioClip Hit => ClipLibrary.Get("hit", s => s
        .Mix(Tone.Sine(150, 0.22f).Sweep(45).Vol(0.9f).Struck(0.002f))
        .Mix(Tone.Brown(0.1f).Lowpass(900, 300).Vol(0.8f).Struck(0.001f))
        .Normalize(0.9f));

    /// <summary>Hammer on metal: inharmonic partials that ring, with a bright click on top.</summary>
    public static AudioClip MetalClang => ClipLibrary.Get("metal_clang", s => s
        .Mix(Tone.Sine(523, 0.7f).Vol(0.5f).Struck(0.001f))
        .Mix(Tone.Sine(1187, 0.55f).Vol(0.35f).Struck(0.001f))
        .Mix(Tone.Sine(1763, 0.4f).Vol(0.3f).Struck(0.001f))
        .Mix(Tone.Sine(2511, 0.3f).Vol(0.2f).Struck(0.001f))
        .Mix(Tone.Noise(0.03f).HighpassAt(2500).Vol(0.5f).Struck(0.001f))
        .Normalize(0.85f));

    /// <summary>Air cut by a swing: noise swelling and fading under a sweeping filter.</summary>
    public static AudioClip Swoosh => ClipLibrary.Get("swoosh", s => s
        .Mix(Tone.Noise(0.32f).Lowpass(400, 3000).Vol(0.9f).With(new Envelope(0.14f, 0.18f, 0f, 0f)))
        .Normalize(0.7f));

    /// <summary>A gunshot: a sharp noise crack and a falling body.</summary>
    public static AudioClip Shot => ClipLibrary.Get("shot", s => s
        .Mix(Tone.Noise(0.25f).Lowpass(6000, 800).Vol(0.9f).Struck(0.001f))
        .Mix(Tone.Square(220, 0.09f).Sweep(60).Vol(0.4f).Struck(0.001f))
        .Normalize(0.9f));

    /// <summary>A blast: a long rumble of filtered noise and a sub-bass drop.</summary>
    public static AudioClip Explosion => ClipLibrary.Get("explosion", s => s
        .Mix(Tone.Noise(0.08f).Lowpass(5000).Vol(0.8f).Struck(0.001f))
        .Mix(Tone.Brown(1.4f).Lowpass(1500, 150).Vol(1f).Struck(0.005f))
        .Mix(Tone.Sine(70, 1.0f).Sweep(28).Vol(0.8f).Struck(0.005f))
        .Normalize(0.95f));

    /// <summary>A vehicle engine idling, one second that loops without a seam.</summary>
    public static AudioClip EngineHum => ClipLibrary.Get("engine_hum", s => s
        .Mix(Tone.Saw(55, 1.1f).Lowpass(420).Vol(0.5f).With(Envelope.Flat).Tremolo(11, 0.25f))
        .Mix(Tone.Sine(110, 1.1f).Vol(0.25f).With(Envelope.Flat))
        .Mix(Tone.Brown(1.1f).Lowpass(300).Vol(0.3f).With(Envelope.Flat))
        .MakeLoop(1f, 0.1f)
        .Normalize(0.6f));

    /// <summary>Helicopter blades: thumping noise at six beats a second, looping.</summary>
    public static AudioClip HelicopterRotor => ClipLibrary.Get("helicopter_rotor", s => s
        .Mix(Tone.Brown(1.1f).Lowpass(700).Vol(1f).With(Envelope.Flat).Tremolo(6, 0.95f))
        .Mix(Tone.Sine(36, 1.1f).Vol(0.3f).With(Envelope.Flat).Tremolo(6, 0.8f))
        .MakeLoop(1f, 0.1f)
        .Normalize(0.6f));

    /// <summary>A firing flame thrower or a fast gun: a hissing roar that loops.</summary>
    public static AudioClip FireLoop => ClipLibrary.Get("fire_loop", s => s
        .Mix(Tone.Noise(1.1f).Lowpass(2200).Vol(0.7f).With(Envelope.Flat).Tremolo(14, 0.3f))
        .Mix(Tone.Brown(1.1f).Lowpass(400).Vol(0.6f).With(Envelope.Flat))
        .MakeLoop(1f, 0.1f)
        .Normalize(0.6f));

    /// <summary>A beam weapon: a bright falling zap.</summary>
    public static AudioClip Laser => ClipLibrary.Get("laser", s => s
        .Mix(Tone.Square(1600, 0.22f).Sweep(300).Lowpass(5000).Vol(0.5f).Struck(0.002f))
        .Normalize(0.7f));

    /// <summary>A button press.</summary>
    public static AudioClip UiClick => ClipLibrary.Get("ui_click", s => s
        .Mix(Tone.Square(1300, 0.035f).Lowpass(4000).Vol(0.5f).Struck(0.001f))
        .Mix(Tone.Sine(2600, 0.02f).Vol(0.3f).Struck(0.001f))
        .Normalize(0.6f));

    /// <summary>One key of a typewriter, for text that types itself.</summary>
    public static AudioClip TypingTick => ClipLibrary.Get("typing_tick", s => s
        .Mix(Tone.Noise(0.018f).HighpassAt(2000).Vol(0.7f).Struck(0.0005f))
        .Mix(Tone.Sine(3100, 0.012f).Vol(0.3f).Struck(0.0005f))
        .Normalize(0.45f));

    /// <summary>Level won: a rising major arpeggio resolving on a chord.</summary>
    public static AudioClip SuccessJingle => ClipLibrary.Music("success_jingle", s =>
    {
        var pluck = new Envelope(0.005f, 0.12f, 0.5f, 0.05f);
        s.Melody(Waveform.Triangle, 0.12f, 0.45f, pluck, ("C5", 1), ("E5", 1), ("G5", 1), ("C6", 2));
        var ring = new Envelope(0.01f, 0.3f, 0.4f, 0.4f);
        s.Chord(Tone.Triangle(Synth.NoteFrequency("C5"), 0.9f).Vol(0.3f).With(ring),
                Tone.Triangle(Synth.NoteFrequency("E5"), 0.9f).Vol(0.3f).With(ring),
                Tone.Triangle(Synth.NoteFrequency("G5"), 0.9f).Vol(0.3f).With(ring),
                Tone.Sine(Synth.NoteFrequency("C4"), 0.9f).Vol(0.4f).With(ring));
        s.Normalize(0.8f);
    });

    /// <summary>Level lost: a slow falling line with a sagging last note.</summary>
    public static AudioClip FailureJingle => ClipLibrary.Music("failure_jingle", s =>
    {
        var env = new Envelope(0.01f, 0.1f, 0.7f, 0.08f);
        s.Melody(Waveform.Saw, 0.22f, 0.35f, env, ("G4", 1), ("F#4", 1), ("F4", 1));
        s.Then(Tone.Saw(Synth.NoteFrequency("E4"), 0.9f).Sweep(Synth.NoteFrequency("D4")).Lowpass(1800, 500)
            .Vol(0.4f).Vibrato(5, 0.3f).With(new Envelope(0.01f, 0.2f, 0.6f, 0.5f)));
        s.Normalize(0.8f);
    });

    /// <summary>Menu music: four bars at 120 beats a minute, bass, lead and hats, looping.</summary>
    public static AudioClip MenuMusic => ClipLibrary.Music("menu_music", s =>
    {
        const float beat = 0.5f;
        var bass = new Envelope(0.005f, 0.2f, 0.6f, 0.05f);
        string[] roots = { "C3", "A2", "F2", "G2" };
        for (int bar = 0; bar < 4; bar++)
            for (int q = 0; q < 4; q++)
                s.Mix(Tone.Square(Synth.NoteFrequency(roots[bar]), beat * 0.9f).Lowpass(700).Vol(0.35f).With(bass),
                      (bar * 4 + q) * beat);
        var lead = new Envelope(0.01f, 0.1f, 0.6f, 0.08f);
        s.Cursor = 0f;
        s.Melody(Waveform.Triangle, beat, 0.3f, lead,
            ("E5", 1), ("G5", 1), ("C6", 1.5f), ("G5", 0.5f),
            ("E5", 1), ("C5", 1), ("A4", 2),
            ("F5", 1), ("A5", 1), ("C6", 1), ("A5", 1),
            ("G5", 1.5f), ("F5", 0.5f), ("D5", 2));
        for (int e = 0; e < 32; e++)
            s.Mix(Tone.Noise(0.05f).HighpassAt(6000).Vol(e % 2 == 0 ? 0.25f : 0.12f).Struck(0.001f),
                  e * beat / 2);
        s.Normalize(0.7f);
    });

    /// <summary>A step on pavement.</summary>
    public static AudioClip Footstep => ClipLibrary.Get("footstep", s => s
        .Mix(Tone.Brown(0.09f).Lowpass(900, 300).Vol(0.9f).Struck(0.002f))
        .Mix(Tone.Sine(95, 0.07f).Sweep(55).Vol(0.4f).Struck(0.002f))
        .Normalize(0.5f));

    /// <summary>Every ready-made clip, for tools and checks.</summary>
    public static IReadOnlyList<AudioClip> All => new[]
    {
        Hit, MetalClang, Swoosh, Shot, Explosion, EngineHum, HelicopterRotor, FireLoop, Laser,
        UiClick, TypingTick, SuccessJingle, FailureJingle, MenuMusic, Footstep,
    };
}

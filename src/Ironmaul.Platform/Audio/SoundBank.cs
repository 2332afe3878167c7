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

    /// <summary>The same blow landing deeper and duller, so a flurry of hits does not repeat one sound.</summary>
    public static AudioClip HitDull => ClipLibrary.Get("hit_dull", s => s
        .Mix(Tone.Sine(120, 0.26f).Sweep(38).Vol(0.9f).Struck(0.003f))
        .Mix(Tone.Brown(0.14f).Lowpass(650, 200).Vol(0.85f).Struck(0.002f))
        .Mix(Tone.Noise(0.03f).Lowpass(2500).Vol(0.3f).Struck(0.0005f))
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

    /// <summary>A heavier swing: a lower, longer rush of air, for the big blows.</summary>
    public static AudioClip SwooshHeavy => ClipLibrary.Get("swoosh_heavy", s => s
        .Mix(Tone.Noise(0.42f).Lowpass(250, 1800).Vol(0.9f).With(new Envelope(0.18f, 0.24f, 0f, 0f)))
        .Mix(Tone.Brown(0.42f).Lowpass(500).Vol(0.5f).With(new Envelope(0.2f, 0.22f, 0f, 0f)))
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

    /// <summary>Two more steps, heavier and lighter: a walk is heard a step a second, so one clip would drum.</summary>
    public static AudioClip FootstepHeavy => ClipLibrary.Get("footstep_heavy", s => s
        .Mix(Tone.Brown(0.11f).Lowpass(700, 250).Vol(0.9f).Struck(0.002f))
        .Mix(Tone.Sine(80, 0.09f).Sweep(45).Vol(0.5f).Struck(0.002f))
        .Normalize(0.5f));

    public static AudioClip FootstepLight => ClipLibrary.Get("footstep_light", s => s
        .Mix(Tone.Noise(0.06f).Lowpass(1600, 500).Vol(0.7f).Struck(0.001f))
        .Mix(Tone.Sine(120, 0.05f).Sweep(70).Vol(0.35f).Struck(0.001f))
        .Normalize(0.45f));

    /// <summary>The steps in the order a walker takes them.</summary>
    public static IReadOnlyList<AudioClip> Footsteps => new[] { Footstep, FootstepLight, FootstepHeavy, FootstepLight };

    /// <summary>A bullet flying close by: a thin whistle that falls as it passes, with a hiss of air.</summary>
    public static AudioClip Whizz => ClipLibrary.Get("whizz", s => s
        .Mix(Tone.Sine(2400, 0.28f).Sweep(1100).Vol(0.35f).With(new Envelope(0.08f, 0.2f, 0f, 0f)))
        .Mix(Tone.Noise(0.28f).HighpassAt(2500).Lowpass(9000, 3000).Vol(0.6f).With(new Envelope(0.1f, 0.18f, 0f, 0f)))
        .Normalize(0.6f));

    /// <summary>A kick or a punch landing: a short, dry body thud.</summary>
    public static AudioClip Kick => ClipLibrary.Get("kick", s => s
        .Mix(Tone.Sine(110, 0.14f).Sweep(50).Vol(0.9f).Struck(0.001f))
        .Mix(Tone.Noise(0.05f).Lowpass(2500, 600).Vol(0.6f).Struck(0.0005f))
        .Normalize(0.85f));

    /// <summary>The hammer slammed into the ground: a deep boom with gravel scattering after it.</summary>
    public static AudioClip Slam => ClipLibrary.Get("slam", s => s
        .Mix(Tone.Sine(60, 0.7f).Sweep(30).Vol(1f).Struck(0.002f))
        .Mix(Tone.Brown(0.5f).Lowpass(1200, 200).Vol(0.9f).Struck(0.002f))
        .Mix(Tone.Noise(0.35f).HighpassAt(3000).Vol(0.25f).Struck(0.01f), 0.05f)
        .Normalize(0.95f));

    /// <summary>The thrown hammer caught back in the hand: a short metallic clunk.</summary>
    public static AudioClip Catch => ClipLibrary.Get("catch", s => s
        .Mix(Tone.Sine(330, 0.18f).Vol(0.6f).Struck(0.001f))
        .Mix(Tone.Sine(797, 0.12f).Vol(0.35f).Struck(0.001f))
        .Mix(Tone.Brown(0.06f).Lowpass(1500).Vol(0.6f).Struck(0.0005f))
        .Normalize(0.75f));

    /// <summary>The hammer spinning away: a long rising and falling whoosh.</summary>
    public static AudioClip Throw => ClipLibrary.Get("throw", s => s
        .Mix(Tone.Noise(0.55f).Lowpass(300, 2500).Vol(0.9f).With(new Envelope(0.2f, 0.35f, 0f, 0f)).Tremolo(9, 0.5f))
        .Normalize(0.7f));

    /// <summary>Getting up: servos whining upward.</summary>
    public static AudioClip StandUp => ClipLibrary.Get("stand_up", s => s
        .Mix(Tone.Saw(180, 0.45f).Sweep(420).Lowpass(1400).Vol(0.35f).With(new Envelope(0.05f, 0.1f, 0.7f, 0.1f)))
        .Mix(Tone.Brown(0.45f).Lowpass(600).Vol(0.3f))
        .Normalize(0.6f));

    /// <summary>Going down for good: a falling groan and a body hitting the ground.</summary>
    public static AudioClip Death => ClipLibrary.Get("death", s => s
        .Mix(Tone.Saw(220, 0.5f).Sweep(70).Lowpass(1200, 300).Vol(0.4f).With(new Envelope(0.01f, 0.2f, 0.5f, 0.2f)))
        .Mix(Tone.Sine(90, 0.25f).Sweep(40).Vol(0.9f).Struck(0.002f), 0.45f)
        .Mix(Tone.Brown(0.2f).Lowpass(800).Vol(0.6f).Struck(0.002f), 0.45f)
        .Normalize(0.85f));

    /// <summary>A wreck landing: crunching metal over a heavy thud.</summary>
    public static AudioClip Wreck => ClipLibrary.Get("wreck", s => s
        .Mix(Tone.Sine(75, 0.4f).Sweep(35).Vol(0.9f).Struck(0.002f))
        .Mix(Tone.Noise(0.6f).Lowpass(4000, 700).Vol(0.6f).Struck(0.003f).Tremolo(23, 0.6f))
        .Mix(Tone.Sine(433, 0.5f).Vol(0.2f).Struck(0.001f))
        .Mix(Tone.Sine(977, 0.4f).Vol(0.15f).Struck(0.001f))
        .Normalize(0.9f));

    /// <summary>A prop knocked over or smashed: a hollow knock and a clatter.</summary>
    public static AudioClip PropBreak => ClipLibrary.Get("prop_break", s => s
        .Mix(Tone.Triangle(240, 0.16f).Sweep(160).Vol(0.6f).Struck(0.001f))
        .Mix(Tone.Noise(0.3f).Lowpass(5000, 1200).Vol(0.5f).Struck(0.002f).Tremolo(31, 0.7f), 0.03f)
        .Normalize(0.75f));

    /// <summary>A tank's tracks and diesel: a low rumble with track clatter, looping.</summary>
    public static AudioClip TankEngine => ClipLibrary.Get("tank_engine", s => s
        .Mix(Tone.Saw(38, 1.1f).Lowpass(300).Vol(0.6f).With(Envelope.Flat).Tremolo(8, 0.3f))
        .Mix(Tone.Noise(1.1f).Lowpass(1800).Vol(0.2f).With(Envelope.Flat).Tremolo(16, 0.8f))
        .Mix(Tone.Brown(1.1f).Lowpass(250).Vol(0.4f).With(Envelope.Flat))
        .MakeLoop(1f, 0.1f)
        .Normalize(0.6f));

    /// <summary>A rocket or missile leaving its rack: a roaring hiss that falls away.</summary>
    public static AudioClip Rocket => ClipLibrary.Get("rocket", s => s
        .Mix(Tone.Noise(0.9f).Lowpass(6000, 900).Vol(0.8f).With(new Envelope(0.01f, 0.3f, 0.4f, 0.4f)))
        .Mix(Tone.Saw(90, 0.6f).Sweep(50).Lowpass(500).Vol(0.3f).Struck(0.01f))
        .Normalize(0.8f));

    /// <summary>A cannon: a big crack with a long low tail.</summary>
    public static AudioClip Cannon => ClipLibrary.Get("cannon", s => s
        .Mix(Tone.Noise(0.12f).Lowpass(7000, 1500).Vol(0.9f).Struck(0.0005f))
        .Mix(Tone.Sine(55, 0.8f).Sweep(30).Vol(0.9f).Struck(0.002f))
        .Mix(Tone.Brown(0.9f).Lowpass(900, 120).Vol(0.7f).Struck(0.003f))
        .Normalize(0.95f));

    /// <summary>An electric arc: crackling buzz.</summary>
    public static AudioClip Zap => ClipLibrary.Get("zap", s => s
        .Mix(Tone.Square(70, 0.35f).Lowpass(5000).Vol(0.4f).Struck(0.002f).Tremolo(47, 0.9f))
        .Mix(Tone.Noise(0.35f).HighpassAt(2500).Vol(0.4f).Struck(0.002f).Tremolo(61, 0.9f))
        .Normalize(0.7f));

    /// <summary>A wheel's pointer passing a peg.</summary>
    public static AudioClip WheelTick => ClipLibrary.Get("wheel_tick", s => s
        .Mix(Tone.Square(2100, 0.02f).Lowpass(6000).Vol(0.5f).Struck(0.0005f))
        .Mix(Tone.Noise(0.012f).HighpassAt(3000).Vol(0.4f).Struck(0.0003f))
        .Normalize(0.5f));

    /// <summary>Coins counted into the purse: a bright two-note chime.</summary>
    public static AudioClip Coin => ClipLibrary.Get("coin", s => s
        .Mix(Tone.Sine(Synth.NoteFrequency("B5"), 0.09f).Vol(0.5f).Struck(0.001f))
        .Mix(Tone.Sine(Synth.NoteFrequency("E6"), 0.3f).Vol(0.5f).Struck(0.001f), 0.07f)
        .Normalize(0.6f));

    /// <summary>A prize won on a wheel: a quick rising fanfare, on the music bus.</summary>
    public static AudioClip WheelWin => ClipLibrary.Music("wheel_win", s =>
    {
        var pluck = new Envelope(0.005f, 0.08f, 0.5f, 0.08f);
        s.Melody(Waveform.Square, 0.08f, 0.3f, pluck, ("G5", 1), ("C6", 1), ("E6", 1), ("G6", 3));
        s.Normalize(0.7f);
    });

    /// <summary>Every ready-made clip, for tools and checks.</summary>
    public static IReadOnlyList<AudioClip> All => new[]
    {
        Hit, MetalClang, Swoosh, Shot, Explosion, EngineHum, HelicopterRotor, FireLoop, Laser,
        UiClick, TypingTick, SuccessJingle, FailureJingle, MenuMusic, Footstep,
        Kick, Slam, Catch, Throw, StandUp, Death, Wreck, PropBreak, TankEngine, Rocket, Cannon, Zap, WheelTick, Coin, WheelWin,
        HitDull, SwooshHeavy, FootstepHeavy, FootstepLight, Whizz,
    };
}

/*
 * Checks the software mixer by capturing the samples it writes and measuring their energy, which
 * stands for loudness. The first four tests go through Make, which wires an engine, a mixer on the
 * engine's unscaled clock and a capture sink together; stepping frames then produces sound. The
 * last two drive a bare mixer from a local clock variable, where sound comes out only when the
 * clock is moved on and Update is called. Clips are rendered under fixed names, and the play
 * counts are looked up by those names.
 */
using System.Numerics;

namespace Ironmaul.Platform.Tests;

/// <summary>The game's own mix, heard through a capture sink in place of a sound card.</summary>
[Collection(AllocationChecks.Name)]
public class SoftwareMixerTests
{
    const int PerFrame = SoftwareMixer.SampleRate / 60;
    /// <summary>
    /// A clip's name is also its key in the mixer's Played counts, so renaming one breaks the
    /// lookups that use it.
    /// </summary>
    static readonly AudioClip Tone440 = Synth.Render("mixer_tone", s => s.Mix(Tone.Sine(440, 0.3f).Vol(0.9f)));
    static readonly AudioClip Loud = Synth.Render("mixer_loud", s => s.Mix(Tone.Square(110, 2f)).Normalize(1f));

    sealed class Capture : IAudioSink
    {
        public readonly List<float> Left = new(), Right = new();
        public bool IsAudible => false;
        public void Write(ReadOnlySpan<float> stereo)
        {
            // Samples come interleaved, left then right, so the block must have an even length or
            // the read at i + 1 runs past its end.
            for (int i = 0; i < stereo.Length; i += 2) { Left.Add(stereo[i]); Right.Add(stereo[i + 1]); }
        }
        public void Dispose() { }
        /// <summary>
        /// Sum of squares over [from, to). Squares cannot cancel, so zero means that each sample in
        /// the range is zero; a range that reaches past the end is cut short without an error.
        /// </summary>
        public static float Energy(List<float> s, int from, int to) => s.Skip(from).Take(to - from).Sum(x => x * x);
    }

    static (Engine engine, SoftwareMixer mixer, Capture heard, AudioSource source) Make(Vector3 at = default, float blend = 0f)
    {
        AudioSource src = null!;
        var engine = Fixture.Engine(scene =>
        {
            scene.CreateObject("camera").AddComponent<AudioListener>();
            var o = scene.CreateObject("speaker");
            o.Transform.Position = at;
            src = o.AddComponent<AudioSource>();
            src.Clip = Tone440;
            src.SpatialBlend = blend;
        });
        // Unscaled time drives the mix, so sound goes on while the time scale is zero.
        var mixer = new SoftwareMixer(() => engine.Time.UnscaledTime);
        var heard = new Capture();
        mixer.AddSink(heard);
        engine.Audio.Device = mixer;
        return (engine, mixer, heard, src);
    }

    [Fact]
    public void The_mix_keeps_step_with_frames_and_a_sound_starts_in_its_frame_not_before()
    {
        var (engine, _, heard, src) = Make();
        engine.Frames(30);
        Assert.Equal(30 * PerFrame, heard.Left.Count);
        int hit = heard.Left.Count;
        src.Play();
        engine.Frames(30);
        Assert.Equal(60 * PerFrame, heard.Left.Count);
        Assert.Equal(0f, Capture.Energy(heard.Left, 0, hit));
        // Within 50 ms of the frame that played it.
        Assert.True(Capture.Energy(heard.Left, hit, hit + SoftwareMixer.SampleRate / 20) > 1f);
    }

    [Fact]
    public void A_paused_game_still_sounds_and_master_volume_zero_is_silence()
    {
        var (engine, _, heard, src) = Make();
        engine.Time.TimeScale = 0f;
        src.Play();
        engine.Frames(6);
        Assert.True(Capture.Energy(heard.Left, 0, heard.Left.Count) > 1f);

        var (quiet, _, silence, other) = Make();
        quiet.Audio.MasterVolume = 0f;
        other.Play();
        quiet.Frames(6);
        Assert.Equal(0f, Capture.Energy(silence.Left, 0, silence.Left.Count) + Capture.Energy(silence.Right, 0, silence.Right.Count));
    }

    [Fact]
    public void A_sound_on_the_listeners_right_is_heard_on_the_right()
    {
        // A ratio of 20 in energy is about 4.5 in amplitude, the square root of 20.
        var (engine, _, heard, src) = Make(new Vector3(4f, 0f, 0f), blend: 1f);
        src.Play();
        engine.Frames(6);
        float left = Capture.Energy(heard.Left, 0, heard.Left.Count), right = Capture.Energy(heard.Right, 0, heard.Right.Count);
        Assert.True(right > 20f * left, $"left {left}, right {right}");
    }

    [Fact]
    public void Many_loud_voices_never_clip_and_music_dips_under_loud_effects()
    {
        var (engine, mixer, heard, _) = Make();
        var music = Synth.Render("mixer_music", s => s.Mix(Tone.Sine(220, 2f).Vol(0.5f)));
        music.Bus = AudioBus.Music;
        engine.Audio.PlayClipAtPoint(music, Vector3.Zero);
        engine.Frames(30);
        float musicAlone = mixer.Stats.Music.Rms;
        // Each copy peaks at full scale, so twelve in step would add up to far more than the
        // ceiling if nothing held them down.
        for (int i = 0; i < 12; i++) engine.Audio.PlayClipAtPoint(Loud, Vector3.Zero);
        engine.Frames(60);
        Assert.Equal(0, mixer.Stats.Clipped);
        Assert.True(mixer.Stats.Master.Peak <= SoftwareMixer.Ceiling + 1e-4f, $"peak {mixer.Stats.Master.Peak}");
        // Guards against passing the peak check by near silence.
        Assert.True(heard.Left.Max(MathF.Abs) > 0.5f);
        // The music's level over the loud second is below its level alone.
        Assert.True(mixer.Stats.Music.Rms < musicAlone, $"{mixer.Stats.Music.Rms} vs {musicAlone}");
        Assert.Equal(12, mixer.Stats.Played["mixer_loud"]);
    }

    [Fact]
    public void A_stopped_sound_fades_out_in_milliseconds_and_a_repeated_effect_is_slightly_detuned()
    {
        double now = 0;
        var mixer = new SoftwareMixer(() => now);
        var heard = new Capture();
        mixer.AddSink(heard);
        int clip = mixer.Load(Loud);
        int first = mixer.Play(clip, new VoiceSettings(1f, 0f, 1f, false));
        now = 0.1; mixer.Update();
        int stopAt = heard.Left.Count;
        mixer.Stop(first);
        // The voice counts as stopped at once, although its fade is still to be mixed by the next
        // Update.
        Assert.False(mixer.IsPlaying(first));
        now = 0.2; mixer.Update();
        // No click: the first samples after the stop still sound, and 5 ms later there is silence.
        Assert.True(Capture.Energy(heard.Left, stopAt, stopAt + 40) > 0f);
        // A 200th of the sample rate is 5 ms; the extra sample leaves room for rounding.
        Assert.Equal(0f, Capture.Energy(heard.Left, stopAt + SoftwareMixer.SampleRate / 200 + 1, heard.Left.Count));

        // The second start of the same effect runs at another speed: its waveform drifts from the first's.
        int from = heard.Left.Count;
        mixer.Play(clip, new VoiceSettings(1f, 0f, 1f, false));
        now = 0.3; mixer.Update();
        var second = heard.Left.GetRange(from, 2000);
        var firstStart = heard.Left.GetRange(0, 2000);
        // Both starts use the same clip and settings, so without the detuning the two stretches
        // would match and the sum would stay near zero.
        Assert.True(second.Zip(firstStart).Sum(p => MathF.Abs(p.First - p.Second)) > 10f);
        Assert.Equal(2, mixer.Stats.Played["mixer_loud"]);
    }

    [Fact]
    public void Sounds_started_stopped_and_run_out_reuse_their_voices_and_make_no_garbage()
    {
        double now = 0;
        // No sink is added here, since the capture's growing lists would themselves allocate.
        var mixer = new SoftwareMixer(() => now);
        int clip = mixer.Load(Synth.Render("mixer_blip", s => s.Mix(Tone.Sine(880, 0.02f))));
        var settings = new VoiceSettings(0.5f, 0.3f, 1f, false);
        // Covers both ways a voice is freed: one is stopped after a frame, the other is left to
        // run out.
        void Round()
        {
            int stopped = mixer.Play(clip, settings);
            mixer.Play(clip, settings);
            now += 1.0 / 60; mixer.Update();
            mixer.Stop(stopped);
            now += 1.0 / 60; mixer.Update();
        }
        // Warm-up rounds let the mixer's storage reach its working size before counting starts.
        for (int i = 0; i < 50; i++) Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 500; i++) Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Two plays a round over 50 + 500 rounds.
        Assert.Equal(1100, mixer.Stats.Played["mixer_blip"]);
    }
}

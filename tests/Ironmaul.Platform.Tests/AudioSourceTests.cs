/*
 * Checks how sounds from audio sources and from the engine's own audio reach the sound device,
 * read back through a device that records what it is told. Make builds an engine with a listener
 * and a speaker holding a half-second clip; a test then plays, steps frames through Seconds, and
 * compares the source's state with the device's voices. Played keeps the sounds started, in order,
 * while ActiveVoices counts those sounding now. Clips run out only as frames are stepped, so a
 * test's waits are frame counts and not real delays.
 */
using System.Numerics;

namespace Ironmaul.Platform.Tests;

[Collection(AllocationChecks.Name)]
public class AudioSourceTests
{
    /// <summary>
    /// The half-second length underlies the waits and expected times in the tests below, so
    /// changing it breaks their numbers.
    /// </summary>
    static readonly AudioClip HalfSecond = Synth.Render("half_second", s => s.Mix(Tone.Sine(440, 0.5f)));
    static readonly AudioClip Blip = Synth.Render("blip", s => s.Mix(Tone.Sine(880, 0.1f)));

    /// <summary>
    /// The setup callback runs while the scene is being built, after the default clip is set, so it
    /// can override that clip, and settings such as PlayOnAwake are in place before the source
    /// first wakes.
    /// </summary>
    static (Engine engine, AudioSource source, NullSoundDevice device) Make(Action<AudioSource>? setup = null)
    {
        AudioSource src = null!;
        var engine = Fixture.Engine(scene =>
        {
            scene.CreateObject("camera").AddComponent<AudioListener>();
            src = scene.CreateObject("speaker").AddComponent<AudioSource>();
            src.Clip = HalfSecond;
            setup?.Invoke(src);
        });
        return (engine, src, engine.Audio.Recorder!);
    }

    /// <summary>
    /// Rounds to the nearest frame because a float product can land just under a whole number, and
    /// a bare cast would then drop a frame; 0.45 s gives 27 frames.
    /// </summary>
    static void Seconds(Engine e, float s) => e.Frames((int)MathF.Round(s * 60f));

    [Theory]
    [InlineData(1f, 1f, 0.45f, 0.55f)]
    [InlineData(2f, 1f, 0.2f, 0.3f)]      // pitch shortens the clip
    [InlineData(1f, 0f, 0.45f, 0.55f)]    // a paused game still plays its sounds
    public void A_clip_plays_for_its_length_on_real_time(float pitch, float timeScale, float stillPlaying, float ended)
    {
        var (engine, src, device) = Make(s => s.Pitch = pitch);
        engine.Time.TimeScale = timeScale;
        src.Play();
        Assert.Equal("half_second", device.Played.Single().Clip);
        Assert.False(device.Played[0].Loop);
        Seconds(engine, stillPlaying);
        Assert.True(src.IsPlaying);
        // Time counts seconds of the clip, not of the clock: at pitch 2, 0.2 s of frames puts it
        // near 0.4. It may lag by up to 0.03 but hardly run ahead.
        Assert.InRange(src.Time, stillPlaying * pitch - 0.03f, stillPlaying * pitch + 0.001f);
        Seconds(engine, ended - stillPlaying);
        Assert.False(src.IsPlaying);
        Assert.Equal(0, device.ActiveVoices);
    }

    [Fact]
    public void A_loop_plays_on_until_looping_is_switched_off_and_the_clip_runs_out()
    {
        var (engine, src, device) = Make(s => s.Loop = true);
        src.Play();
        Assert.True(device.Played.Single().Loop);
        // 2.1 s is a little over four passes of the clip, so a position between 0 and 0.5 shows
        // that Time wraps.
        Seconds(engine, 2.1f);
        Assert.True(src.IsPlaying);
        Assert.InRange(src.Time, 0f, 0.5f);
        src.Loop = false;
        Assert.False(device.Voice(device.Played[0].Voice)!.Loop);
        // About 0.4 s of the current pass is left, so half a second is enough to finish it. The
        // single Played entry then shows that neither looping nor switching it off started a new
        // voice.
        Seconds(engine, 0.5f);
        Assert.False(src.IsPlaying);
        Assert.Single(device.Played);
    }

    [Fact]
    public void Stop_pause_and_play_again()
    {
        var (engine, src, device) = Make();
        src.Play();
        Seconds(engine, 0.2f);
        src.Pause();
        float at = src.Time;
        // The wait is longer than the clip, so a pause that let the position run on would have
        // ended the sound. With 0.2 s played before and 0.2 s after, the clip is still short of
        // its 0.5 s end.
        Seconds(engine, 1f);
        Assert.False(src.IsPlaying);
        Assert.Equal(at, src.Time);
        src.UnPause();
        Seconds(engine, 0.2f);
        Assert.True(src.IsPlaying);
        src.Stop();
        Assert.False(src.IsPlaying);
        Assert.Equal(0, device.ActiveVoices);
        src.Play();
        src.Play();   // restarts rather than doubling
        Assert.Equal(1, device.ActiveVoices);
        // The first play and the two after Stop make three; UnPause resumes the old voice and adds
        // none.
        Assert.Equal(3, device.Played.Count);
    }

    public static TheoryData<string> Silencers => new() { "deactivate object", "disable source", "destroy object" };

    [Theory]
    [MemberData(nameof(Silencers))]
    public void Everything_a_source_plays_stops_when_it_goes_away(string how)
    {
        var (engine, src, device) = Make(s => s.Loop = true);
        src.Play();
        src.PlayOneShot(Blip);
        Assert.Equal(2, device.ActiveVoices);
        switch (how)
        {
            case "deactivate object": src.Owner.SetActive(false); break;
            case "disable source": src.Enabled = false; break;
            default: engine.Destroy(src.Owner); break;
        }
        // One frame is far shorter than the 0.1 s one-shot, and the main clip loops, so silence
        // after it can only come from the source going away.
        engine.Frame(1 / 60f);
        Assert.False(src.IsPlaying);
        Assert.Equal(0, device.ActiveVoices);
        Assert.Equal(0, engine.Audio.VoiceCount);
        src.Play();   // an inactive source stays silent
        Assert.Equal(2, device.Played.Count);
    }

    [Fact]
    public void Play_on_awake_starts_on_each_activation_and_is_off_unless_set()
    {
        var (_, plain, device) = Make();
        Assert.False(plain.IsPlaying);
        Assert.Empty(device.Played);
        var (_, awake, device2) = Make(s => s.PlayOnAwake = true);
        Assert.True(awake.IsPlaying);
        awake.Owner.SetActive(false);
        awake.Owner.SetActive(true);
        // Switching the object off stops the first voice and switching it on starts a second: two
        // starts recorded, one still active.
        Assert.Equal(2, device2.Played.Count);
        Assert.Equal(1, device2.ActiveVoices);
    }

    [Fact]
    public void One_shots_overlap_at_their_own_volume_and_leave_the_main_clip_alone()
    {
        var (engine, src, device) = Make(s => s.Volume = 0.5f);
        src.PlayOneShot(Blip, 0.6f);
        src.PlayOneShot(Blip);
        Assert.False(src.IsPlaying);
        // The source's volume is multiplied by the one given to the call: 0.5 * 0.6 = 0.3, and 0.5
        // when none is given.
        Assert.Equal(new[] { 0.3f, 0.5f }, device.Played.Select(p => MathF.Round(p.Volume, 3)));
        src.Stop();                 // stops the main clip only
        Assert.Equal(2, device.ActiveVoices);
        Seconds(engine, 0.15f);
        Assert.Equal(0, device.ActiveVoices);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 0f)]        // at the listener
    [InlineData(10f, 0f, 0f, 0.1f, 1f)]     // to the right, ten metres: 1/d past one metre
    [InlineData(-4f, 0f, 0f, 0.25f, -1f)]
    [InlineData(0f, 0f, 20f, 0.05f, 0f)]    // straight ahead
    public void One_shots_at_a_point_fade_and_pan_around_the_listener(float x, float y, float z, float volume, float pan)
    {
        var (engine, _, device) = Make();
        // Needs no source; volume and pan are read before any frame runs, so they must be right
        // from the moment the sound starts.
        engine.Audio.PlayClipAtPoint(Blip, new Vector3(x, y, z), 1f);
        var played = device.Played.Single();
        Assert.Equal("blip", played.Clip);
        Assert.InRange(played.Volume, volume - 0.005f, volume + 0.005f);
        Assert.InRange(played.Pan, pan - 0.01f, pan + 0.01f);
        Seconds(engine, 0.15f);
        Assert.Equal(0, device.ActiveVoices);
    }

    [Fact]
    public void A_3D_source_follows_the_listener_and_a_2D_one_does_not()
    {
        AudioSource flat = null!;
        var (engine, src, device) = Make(s =>
        {
            s.SpatialBlend = 1f;
            s.Loop = true;
            s.Transform.Position = new Vector3(2, 0, 0);
            flat = s.Owner.Scene.CreateObject("radio").AddComponent<AudioSource>();
            flat.Clip = HalfSecond;
            flat.Loop = true;
            flat.Transform.Position = new Vector3(50, 0, 0);
        });
        src.Play();
        flat.Play();
        int near = device.Played[0].Voice, radio = device.Played[1].Voice;
        // Two metres from the listener at the origin gives 1/2; the later move to eight metres
        // gives 1/8 = 0.125.
        Assert.InRange(device.Voice(near)!.Volume, 0.49f, 0.51f);
        src.Transform.Position = new Vector3(8, 0, 0);
        engine.Frame(1 / 60f);
        Assert.InRange(device.Voice(near)!.Volume, 0.12f, 0.13f);
        engine.Find("camera")!.Transform.Position = new Vector3(8, 0, 1);
        // The listener is now one metre from the speaker, where fading has not begun, and 42
        // metres from the radio, whose volume and pan stay unchanged. A frame has to run before a
        // move reaches the voice.
        engine.Frame(1 / 60f);
        Assert.Equal(1f, device.Voice(near)!.Volume);
        Assert.Equal(1f, device.Voice(radio)!.Volume);
        Assert.Equal(0f, device.Voice(radio)!.Pan);
    }

    [Fact]
    public void Moving_3D_loops_allocate_nothing_per_frame()
    {
        var (engine, src, device) = Make(s => { s.Loop = true; s.SpatialBlend = 1f; s.PlayOnAwake = true; });
        engine.Frames(30);
        // Declared outside the measured work so that the source keeps moving away if the work is
        // repeated. The first 40 steps already take it to x = 19.5, a volume near 0.05, which the
        // last check uses to show that the moves reached the device.
        int step = 0;
        Assert.Equal(0, Fixture.SteadyAllocations(() =>
        {
            for (int i = 0; i < 40; i++, step++)
            {
                src.Transform.Position = new Vector3(step * 0.5f, 0, 3);
                engine.Frame(1 / 60f);
            }
        }));
        Assert.True(device.Voice(device.Played.Single().Voice)!.Volume < 0.1f);
    }

    [Fact]
    public void A_new_device_takes_over_the_sounds_that_are_playing()
    {
        var (engine, src, old) = Make(s => s.Loop = true);
        src.Play();
        var next = new NullSoundDevice();
        engine.Audio.Device = next;
        Assert.Equal(0, old.ActiveVoices);
        Assert.True(next.Played.Single().Loop);
        Assert.Equal(new[] { "half_second" }, next.Loaded);
        // Handing over the playing loop already loaded this clip on the new device, so a one-shot
        // of it must not load it again.
        src.PlayOneShot(HalfSecond);   // the clip is loaded on a device only once
        Assert.Single(next.Loaded);
        Assert.Same(next, engine.Audio.Recorder);
    }
}

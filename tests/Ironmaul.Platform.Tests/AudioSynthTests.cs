/*
 * Checks the synthesised clips by measuring their samples, with no sound device involved. Pitch is
 * measured by counting sign changes, loudness by peak and RMS, and lengths and joins by sample
 * position. The tests go from the ready-made clips in SoundBank down to envelopes, oscillators,
 * melodies and note names, then cover caching and the wave file output.
 */
namespace Ironmaul.Platform.Tests;

public class AudioSynthTests
{
    /// <summary>
    /// Counts sign changes, with zero taken as positive, so 5, 0, -3, 0, 4 gives two and silence
    /// gives none. A plain wave crosses twice per cycle, so half the count divided by the seconds
    /// covered is its frequency.
    /// </summary>
    static int ZeroCrossings(ReadOnlySpan<short> s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++) if ((s[i - 1] < 0) != (s[i] < 0)) n++;
        return n;
    }

    [Theory]
    [InlineData("hit", 0.22f, false)]
    [InlineData("metal_clang", 0.7f, false)]
    [InlineData("swoosh", 0.32f, false)]
    [InlineData("shot", 0.25f, false)]
    [InlineData("explosion", 1.4f, false)]
    [InlineData("engine_hum", 1.0f, true)]
    [InlineData("helicopter_rotor", 1.0f, true)]
    [InlineData("fire_loop", 1.0f, true)]
    [InlineData("laser", 0.22f, false)]
    [InlineData("ui_click", 0.035f, false)]
    [InlineData("typing_tick", 0.018f, false)]
    [InlineData("success_jingle", 1.5f, false)]
    [InlineData("failure_jingle", 1.56f, false)]
    [InlineData("menu_music", 8.0f, false)]
    [InlineData("footstep", 0.09f, false)]
    public void Ready_made_clips_have_their_length_are_audible_and_end_cleanly(string name, float seconds, bool loop)
    {
        var clip = SoundBank.All.Single(c => c.Name == name);
        Assert.InRange(clip.Length, seconds - 0.002f, seconds + 0.002f);
        Assert.True(clip.Rms() > 0.02f, $"{name} is nearly silent (rms {clip.Rms():0.000})");
        Assert.InRange(clip.Peak(), 0.3f, 1f);
        var s = clip.Samples;
        if (loop)
        {
            // The seam must be no harder a jump than the clip makes anywhere inside itself.
            int inner = 0;
            for (int i = 1; i < s.Length; i++) inner = Math.Max(inner, Math.Abs(s[i] - s[i - 1]));
            // On repeat, the last sample is followed by the first, so that step is compared with
            // the largest step between neighbours inside the clip.
            Assert.True(Math.Abs(s[0] - s[^1]) <= inner, $"{name} clicks at the loop point");
        }
        else
        {
            // The cast widens the sample first, because Math.Abs on a short throws for -32768. A
            // last sample under 200 is below one percent of full scale.
            Assert.True(Math.Abs((int)s[^1]) < 200, $"{name} ends on {s[^1]}, not silence");
        }
    }

    [Fact]
    public void An_envelope_shapes_the_level_and_ends_at_silence()
    {
        var env = new Envelope(0.05f, 0.1f, 0.5f, 0.2f);
        // 441 Hz at 44100 samples a second is exactly 100 samples per cycle, so even the 0.01 s
        // window measured below holds full crests. The expected levels are the 0.8 volume at the
        // top of the attack and 0.8 * 0.5 = 0.4 in the sustain.
        var clip = Synth.Render("adsr", s => s.Mix(Tone.Sine(441, 1f).Vol(0.8f).With(env)), 44100);
        var s = clip.Samples.ToArray();
        Assert.Equal(44100, clip.SampleCount);
        Assert.Equal(0, s[0]);
        Assert.Equal(0, s[^1]);
        // Largest absolute sample between two times in seconds, as a fraction of full scale.
        float Peak(float from, float to)
        {
            int peak = 0;
            for (int i = (int)(from * 44100); i < (int)(to * 44100); i++) peak = Math.Max(peak, Math.Abs((int)s[i]));
            return peak / 32767f;
        }
        Assert.InRange(Peak(0.05f, 0.06f), 0.75f, 0.81f);     // top of the attack
        Assert.InRange(Peak(0.3f, 0.7f), 0.38f, 0.41f);       // sustain at half
        Assert.True(Peak(0.95f, 0.99f) < 0.1f);               // well into the release
        Assert.Equal(0f, env.Gain(1f, 1f));
    }

    [Theory]
    [InlineData(Waveform.Sine, 220f, 0f, 220f)]
    [InlineData(Waveform.Square, 300f, 0f, 300f)]
    [InlineData(Waveform.Saw, 150f, 0f, 150f)]
    [InlineData(Waveform.Triangle, 500f, 0f, 500f)]
    [InlineData(Waveform.Sine, 100f, 400f, 216.4f)]   // exponential sweep: mean frequency (400-100)/ln 4
    public void Oscillators_and_sweeps_sound_at_their_frequency(Waveform wave, float hz, float endHz, float meanHz)
    {
        var clip = Synth.Render("osc", s => s.Mix(new Tone(wave, hz, 1f) { EndFrequency = endHz, Envelope = Envelope.Flat }), 44100);
        // The clip lasts one second, so half the crossings is directly the mean frequency. An end
        // frequency of 0 means no sweep, as the first four cases show.
        Assert.InRange(ZeroCrossings(clip.Samples) / 2f, meanHz * 0.98f, meanHz * 1.02f);
    }

    [Fact]
    public void Tones_in_sequence_follow_one_another()
    {
        var b = new SynthBuilder(22050);
        // With 0.25 s per beat, A4 fills 0 to 0.5 s, the rest runs to 0.75 s and A5 ends at 1.25
        // s. The slices below follow these times, and the silent sample is taken from the middle
        // of the rest.
        b.Melody(Waveform.Sine, 0.25f, 0.5f, Envelope.Declick, ("A4", 2), ("-", 1), ("A5", 2));
        var clip = b.Build("seq");
        Assert.InRange(clip.Length, 1.249f, 1.251f);
        var s = clip.Samples;
        int half = 22050 / 2, rest = (int)(0.625f * 22050);
        Assert.InRange(ZeroCrossings(s[..half]) / 2f / 0.5f, 430f, 450f);
        Assert.Equal(0, s[rest]);
        Assert.InRange(ZeroCrossings(s[(int)(0.75f * 22050)..]) / 2f / 0.5f, 860f, 900f);
    }

    /// <summary>
    /// Each semitone from A4 = 440 multiplies by 2^(1/12): Bb3 is eleven below, 440 * 2^(-11/12) =
    /// 233.08, and F#5 nine above, 739.99. These two also cover flats and sharps.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("C4", 261.63f)]
    [InlineData("A5", 880f)]
    [InlineData("Bb3", 233.08f)]
    [InlineData("F#5", 739.99f)]
    public void Note_names_give_equal_tempered_frequencies(string note, float hz) =>
        Assert.InRange(Synth.NoteFrequency(note), hz - 0.05f, hz + 0.05f);

    [Fact]
    public void Clips_are_built_once_and_noise_is_the_same_every_time()
    {
        Assert.Same(SoundBank.Explosion, SoundBank.Explosion);
        var a = Synth.Render("n", s => s.Mix(Tone.Noise(0.1f)), seed: 7);
        var b = Synth.Render("n", s => s.Mix(Tone.Noise(0.1f)), seed: 7);
        Assert.True(a.Samples.SequenceEqual(b.Samples));
        int built = 0;
        // The name must not be in the library already, or this factory would not run and the count
        // would stay 0. The second factory would return a different clip, so Same also fails if it
        // is used.
        var first = ClipLibrary.Get("test_once", () => { built++; return a; });
        var second = ClipLibrary.Get("test_once", () => { built++; return b; });
        Assert.Same(first, second);
        Assert.Equal(1, built);
    }

    [Fact]
    public void A_clip_writes_a_readable_wave_file()
    {
        var clip = SoundBank.UiClick;
        var wav = clip.ToWav();
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // In the 44-byte header the sample rate is at byte 24 and the data size in bytes at 40.
        // Samples take two bytes each, so sample 5 starts at 44 + 10.
        Assert.Equal(clip.SampleRate, BitConverter.ToInt32(wav, 24));
        Assert.Equal(clip.SampleCount * 2, BitConverter.ToInt32(wav, 40));
        Assert.Equal(clip.Samples[5], BitConverter.ToInt16(wav, 44 + 10));
    }
}

using System.Text.Json.Nodes;

namespace Ironmaul.Platform;

/// <summary>Levels of the mix so far, per bus and overall, with the clips played and any clipped samples.</summary>
public sealed class AudioMixStats
{
    /// <summary>Peak and RMS of one signal, 0..1 of full scale.</summary>
    public sealed class Level
    {
        double sumSquares;
        long samples;
        public float Peak { get; private set; }
        public float Rms => samples == 0 ? 0f : (float)Math.Sqrt(sumSquares / samples);

        internal void Add(ReadOnlySpan<float> s)
        {
            foreach (float x in s)
            {
                sumSquares += x * x;
                float a = MathF.Abs(x);
                if (a > Peak) Peak = a;
            }
            samples += s.Length;
        }

        internal JsonObject ToJson() => new() { ["peak"] = Round(Peak), ["rms"] = Round(Rms) };
    }

    readonly SortedDictionary<string, int> played = new(StringComparer.Ordinal);

    public Level Music { get; } = new();
    public Level Effects { get; } = new();
    public Level Master { get; } = new();
    /// <summary>Samples of the finished mix beyond full scale.</summary>
    public long Clipped { get; private set; }
    /// <summary>Stereo frames mixed.</summary>
    public long Frames { get; private set; }
    /// <summary>How often each clip was started, by name.</summary>
    public IReadOnlyDictionary<string, int> Played => played;

    /// <summary>Counts a start of a clip; returns how many there have been, this one included.</summary>
    internal int Count(string clip) => played[clip] = played.GetValueOrDefault(clip) + 1;

    internal void Add(ReadOnlySpan<float> music, ReadOnlySpan<float> effects, ReadOnlySpan<float> mix)
    {
        Music.Add(music);
        Effects.Add(effects);
        Master.Add(mix);
        foreach (float x in mix) if (MathF.Abs(x) > 1f) Clipped++;
        Frames += mix.Length / 2;
    }

    /// <summary>The report's "audio" section.</summary>
    public JsonObject ToJson()
    {
        var clips = new JsonObject();
        foreach (var (name, count) in played) clips[name] = count;
        return new JsonObject
        {
            ["sampleRate"] = SoftwareMixer.SampleRate,
            ["seconds"] = Round(Frames / (double)SoftwareMixer.SampleRate),
            ["master"] = Master.ToJson(),
            ["music"] = Music.ToJson(),
            ["effects"] = Effects.ToJson(),
            ["clipped"] = Clipped,
            ["clips"] = clips,
        };
    }

    static double Round(double v) => Math.Round(v, 4);
}

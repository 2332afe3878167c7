namespace Ironmaul.Platform;

/// <summary>
/// A sound as 16-bit mono PCM. Clips never change after they are built, so one clip can be shared by
/// every source and cached for the whole process.
/// </summary>
public sealed class AudioClip
{
    readonly short[] samples;

    public AudioClip(string name, short[] samples, int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        this.samples = (short[])samples.Clone();
        SampleRate = sampleRate;
    }

    // For the synth, which hands over a fresh array it never touches again.
    internal AudioClip(string name, short[] samples, int sampleRate, bool adopt)
    {
        _ = adopt;
        Name = name;
        this.samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public int SampleRate { get; }
    /// <summary>The group the clip is mixed in (effects unless it is music).</summary>
    public AudioBus Bus { get; internal set; }
    public int SampleCount => samples.Length;
    public ReadOnlySpan<short> Samples => samples;

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => samples.Length / (float)SampleRate;

    /// <summary>Root mean square level, 0..1 of full scale.</summary>
    public float Rms()
    {
        if (samples.Length == 0) return 0f;
        double sum = 0;
        foreach (var s in samples) sum += (double)s * s;
        return (float)(Math.Sqrt(sum / samples.Length) / short.MaxValue);
    }

    /// <summary>Largest absolute sample, 0..1 of full scale.</summary>
    public float Peak()
    {
        int peak = 0;
        foreach (var s in samples) peak = Math.Max(peak, Math.Abs((int)s));
        return peak / (float)short.MaxValue;
    }

    /// <summary>The clip as a RIFF/WAVE file (16-bit mono PCM).</summary>
    public byte[] ToWav()
    {
        using var ms = new MemoryStream(44 + samples.Length * 2);
        using var w = new BinaryWriter(ms);
        int dataBytes = samples.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(SampleRate); w.Write(SampleRate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(dataBytes);
        foreach (var s in samples) w.Write(s);
        w.Flush();
        return ms.ToArray();
    }

    public override string ToString() => $"AudioClip({Name}, {Length:0.###} s)";
}

/*
 * Turns float samples into little-endian 16-bit bytes and appends them to a file. The constructor
 * writes a header for zero samples, which reserves its 44 bytes; each Write adds to dataBytes, and
 * Dispose rewrites the header from that total.
 */
namespace Ironmaul.Platform;

/// <summary>
/// Records the mix as a 16-bit stereo 44.1 kHz WAVE file. The header's sizes are written when the file
/// is closed.
/// </summary>
public sealed class WavFileSink : IAudioSink
{
    const int HeaderBytes = 44;
    readonly FileStream file;
    /// <summary>
    /// Starts with room for a tenth of a second at 4 bytes a frame; Write replaces it when a block
    /// needs more.
    /// </summary>
    byte[] buffer = new byte[4 * SoftwareMixer.SampleRate / 10];
    long dataBytes;

    public WavFileSink(string path)
    {
        file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        WriteHeader();
    }

    public bool IsAudible => false;
    public string Path => file.Name;

    public void Write(ReadOnlySpan<float> stereo)
    {
        int bytes = stereo.Length * 2;
        if (buffer.Length < bytes) buffer = new byte[bytes];
        for (int i = 0; i < stereo.Length; i++)
        {
            // Out-of-range samples clip instead of wrapping: 0.5 gives 16384 (bytes 00 40), 1.5
            // gives 32767.
            short s = (short)Math.Clamp(MathF.Round(stereo[i] * short.MaxValue), short.MinValue, short.MaxValue);
            buffer[2 * i] = (byte)s;
            buffer[2 * i + 1] = (byte)(s >> 8);
        }
        file.Write(buffer, 0, bytes);
        dataBytes += bytes;
    }

    void WriteHeader()
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        "RIFF"u8.CopyTo(h);
        // The RIFF size leaves out its own first 8 bytes, hence 44 - 8 = 36; the cap stops a long
        // recording's size from turning negative.
        BitConverter.TryWriteBytes(h[4..], (int)Math.Min(int.MaxValue, 36 + dataBytes));
        "WAVEfmt "u8.CopyTo(h[8..]);
        BitConverter.TryWriteBytes(h[16..], 16);
        BitConverter.TryWriteBytes(h[20..], (short)1);                          // PCM
        BitConverter.TryWriteBytes(h[22..], (short)2);                          // stereo
        BitConverter.TryWriteBytes(h[24..], SoftwareMixer.SampleRate);
        BitConverter.TryWriteBytes(h[28..], SoftwareMixer.SampleRate * 4);      // bytes a second
        BitConverter.TryWriteBytes(h[32..], (short)4);                          // bytes a frame
        BitConverter.TryWriteBytes(h[34..], (short)16);
        "data"u8.CopyTo(h[36..]);
        BitConverter.TryWriteBytes(h[40..], (int)Math.Min(int.MaxValue, dataBytes));
        file.Position = 0;
        file.Write(h);
        file.Position = HeaderBytes + dataBytes;
    }

    public void Dispose()
    {
        // Needs the stream still open; until this runs, the header says 0 data bytes.
        WriteHeader();
        file.Dispose();
    }
}

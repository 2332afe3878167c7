using Ironmaul.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ironmaul.Desktop;

/// <summary>
/// The sound card, playing the game's own mix (<see cref="SoftwareMixer"/>) as one raylib stream of
/// 32-bit float stereo. The mix arrives a frame's worth at a time; the card takes it in buffers of
/// <see cref="BufferFrames"/>. If the game runs ahead of the card the oldest sound is dropped, so the
/// delay between a hit and its sound never grows past <see cref="MaxQueued"/>.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioSink
{
    const int BufferFrames = 2048;                          // 46 ms a buffer
    const int MaxQueued = SoftwareMixer.SampleRate / 5;     // 200 ms
    /// <summary>
    /// raylib sends a centred stream through its pan law, which leaves each side at 0.6875 of the
    /// input (about -3.3 dB); this gain puts the card back at the level of the mix the game dumps.
    /// </summary>
    public const float PanLawMakeUp = 1f / 0.6875f;
    readonly float[] queue = new float[2 * (MaxQueued + BufferFrames)];
    readonly float[] buffer = new float[2 * BufferFrames];
    AudioStream stream;
    int head, count;                                       // ring of stereo frames
    bool open;

    RaylibAudioOutput(AudioStream stream)
    {
        this.stream = stream;
        open = true;
    }

    public bool IsAudible => true;

    /// <summary>Opens the sound card; null (with one info line) when there is none, and the game plays silently.</summary>
    public static RaylibAudioOutput? TryOpen(Log log)
    {
        try
        {
            bool ready;
            using (AlsaQuiet.Scope()) { InitAudioDevice(); ready = IsAudioDeviceReady(); }
            if (!ready)
            {
                log.Info("no sound device: playing silently");
                return null;
            }
            SetAudioStreamBufferSizeDefault(BufferFrames);
            var s = LoadAudioStream(SoftwareMixer.SampleRate, 32, 2);
            if (!IsAudioStreamValid(s))
            {
                log.Warning("the sound card refused a stream: playing silently");
                CloseAudioDevice();
                return null;
            }
            SetAudioStreamVolume(s, PanLawMakeUp);
            PlayAudioStream(s);
            return new RaylibAudioOutput(s);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or TypeInitializationException)
        {
            log.Info($"no sound device ({e.GetType().Name}): playing silently");
            return null;
        }
    }

    public void Write(ReadOnlySpan<float> stereo)
    {
        if (!open) return;
        int frames = stereo.Length / 2;
        int capacity = queue.Length / 2;
        for (int i = 0; i < frames; i++)
        {
            if (count == capacity) { head = (head + 1) % capacity; count--; }
            int at = (head + count) % capacity;
            queue[2 * at] = stereo[2 * i];
            queue[2 * at + 1] = stereo[2 * i + 1];
            count++;
        }
        // Never more than the latency bound behind.
        while (count > MaxQueued) { head = (head + 1) % capacity; count--; }
        Feed();
    }

    /// <summary>Refills every buffer the card has finished with, once a whole buffer of the mix is waiting.</summary>
    void Feed()
    {
        int capacity = queue.Length / 2;
        while (count >= BufferFrames && IsAudioStreamProcessed(stream))
        {
            for (int i = 0; i < BufferFrames; i++)
            {
                int at = (head + i) % capacity;
                buffer[2 * i] = queue[2 * at];
                buffer[2 * i + 1] = queue[2 * at + 1];
            }
            head = (head + BufferFrames) % capacity;
            count -= BufferFrames;
            fixed (float* p = buffer) UpdateAudioStream(stream, p, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        StopAudioStream(stream);
        UnloadAudioStream(stream);
        CloseAudioDevice();
    }
}

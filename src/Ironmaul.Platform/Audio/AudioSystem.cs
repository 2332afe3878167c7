using System.Numerics;

namespace Ironmaul.Platform;

/// <summary>
/// The engine's sound: the device, the listener and every playing voice. Voices keep their own clock in
/// real time (unscaled), so sounds go on while the game is paused by a time scale of 0.
/// Until the desktop sets a real device, a <see cref="NullSoundDevice"/> records what would have played.
/// </summary>
public sealed class AudioSystem
{
    readonly Engine engine;
    readonly Dictionary<AudioClip, int> handles = new(ReferenceEqualityComparer.Instance);
    readonly List<AudioVoice> voices = new();
    readonly Stack<AudioVoice> pool = new();
    readonly List<AudioListener> listeners = new();
    ISoundDevice device = new NullSoundDevice();
    float masterVolume = 1f, musicVolume = 1f, effectsVolume = 1f;

    internal AudioSystem(Engine engine) { this.engine = engine; }

    /// <summary>
    /// The device voices go to. Setting another one stops the voices on the old device, disposes it and
    /// starts the playing voices again on the new one.
    /// </summary>
    public ISoundDevice Device
    {
        get => device;
        set => UseDevice(value);
    }

    /// <summary>The device as a recorder, when no real device is set (tests read it).</summary>
    public NullSoundDevice? Recorder => device as NullSoundDevice;

    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Volume of the music bus (menu and result music), 0..1, under the master volume.</summary>
    public float MusicVolume
    {
        get => musicVolume;
        set => musicVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Volume of everything that is not music, 0..1, under the master volume.</summary>
    public float EffectsVolume
    {
        get => effectsVolume;
        set => effectsVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Silence while the window is in the background (<see cref="Input.WindowFocused"/>).</summary>
    public bool MuteWhenUnfocused { get; set; }

    /// <summary>The listener 3D sounds are heard from: the one activated last (usually on the camera).</summary>
    public AudioListener? Listener => listeners.Count > 0 ? listeners[^1] : null;

    /// <summary>Voices playing or paused, one-shots included.</summary>
    public int VoiceCount => voices.Count;

    public void UseDevice(ISoundDevice next)
    {
        ArgumentNullException.ThrowIfNull(next);
        if (ReferenceEquals(next, device)) return;
        foreach (var v in voices) if (v.DeviceVoice > 0) device.Stop(v.DeviceVoice);
        var old = device;
        handles.Clear();
        device = next;
        try { old.Dispose(); }
        catch (Exception e) { engine.Log.Warning($"closing the sound device failed: {e.Message}"); }
        foreach (var v in voices)
        {
            v.DeviceVoice = 0;
            Mix(v, out float vol, out float pan, out float pitch);
            v.DeviceVoice = StartOnDevice(v.Clip, new VoiceSettings(vol, pan, pitch, v.Loop));
            if (v.Paused && v.DeviceVoice > 0) device.Pause(v.DeviceVoice);
            v.SentVolume = vol; v.SentPan = pan; v.SentPitch = pitch;
        }
    }

    /// <summary>
    /// Plays a clip once at a point in the world (fully 3D), at <paramref name="volume"/> 0..1, at full
    /// volume within <paramref name="heardFully"/> metres of the listener and fading as 1/distance beyond.
    /// </summary>
    public void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f, float heardFully = 1f)
    {
        if (clip == null || clip.SampleCount == 0) return;
        var v = Rent();
        v.Clip = clip;
        v.Point = position;
        v.PointMinDistance = float.IsFinite(heardFully) ? Math.Clamp(heardFully, 0.01f, 1e6f) : 1f;
        v.VolumeScale = Sanitize(volume, 1f);
        v.OneShot = true;
        Begin(v);
    }

    /// <summary>Stops every voice (the scene's sources stay as they are).</summary>
    public void StopAll()
    {
        for (int i = voices.Count - 1; i >= 0; i--) Finish(i);
    }

    /// <summary>Stops everything and closes the device; the system goes on with a silent one.</summary>
    public void Shutdown()
    {
        StopAll();
        UseDevice(new NullSoundDevice());
    }

    // ---- for sources and listeners ----
    internal AudioVoice? Start(AudioSource source, AudioClip clip, float volumeScale, bool loop, bool oneShot)
    {
        if (clip.SampleCount == 0) return null;
        var v = Rent();
        v.Clip = clip;
        v.Source = source;
        v.VolumeScale = volumeScale;
        v.Loop = loop;
        v.OneShot = oneShot;
        Begin(v);
        return v;
    }

    internal void Stop(AudioVoice v)
    {
        int i = voices.IndexOf(v);
        if (i >= 0) Finish(i);
    }

    internal void StopSource(AudioSource source)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
            if (voices[i].Source == source) Finish(i);
    }

    internal void SetPaused(AudioVoice v, bool paused)
    {
        if (v.Paused == paused) return;
        v.Paused = paused;
        if (v.DeviceVoice <= 0) return;
        if (paused) device.Pause(v.DeviceVoice); else device.Resume(v.DeviceVoice);
    }

    internal void SetLoop(AudioVoice v, bool loop)
    {
        if (v.Loop == loop) return;
        v.Loop = loop;
        if (v.DeviceVoice > 0) device.SetLoop(v.DeviceVoice, loop);
    }

    internal void AddListener(AudioListener l) { listeners.Remove(l); listeners.Add(l); }
    internal void RemoveListener(AudioListener l) => listeners.Remove(l);

    /// <summary>Advances the voices' clocks by the frame's real time, ends finished ones and follows
    /// moving sources and listener.</summary>
    internal void EndFrame()
    {
        float dt = engine.Time.UnscaledDeltaTime;
        int frame = engine.Time.FrameCount;
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.Source != null && v.Source.IsDestroyed) { Finish(i); continue; }
            Mix(v, out float vol, out float pan, out float pitch);
            // A voice started during this frame begins sounding now; its clock starts next frame.
            if (!v.Paused && v.StartFrame != frame)
            {
                v.Position += dt * pitch;
                float length = v.Clip.Length;
                if (v.Position >= length)
                {
                    if (!v.Loop) { Finish(i); continue; }
                    v.Position %= length;
                }
            }
            if (v.DeviceVoice > 0 &&
                (MathF.Abs(vol - v.SentVolume) > 1e-4f || MathF.Abs(pan - v.SentPan) > 1e-4f || MathF.Abs(pitch - v.SentPitch) > 1e-4f))
            {
                device.SetVoice(v.DeviceVoice, vol, pan, pitch);
                v.SentVolume = vol; v.SentPan = pan; v.SentPitch = pitch;
            }
        }
        device.Update();
    }

    /// <summary>Voices made ready, and room to play them, for <paramref name="count"/> sounding at once
    /// (a scene's load): a fight's first footsteps, shots and blasts make none.</summary>
    internal void MakeRoom(int count)
    {
        while (pool.Count + voices.Count < count) pool.Push(new AudioVoice());
        voices.EnsureCapacity(count);
        handles.EnsureCapacity(ClipLibrary.Count + count);
    }

    // ---- voices ----
    AudioVoice Rent()
    {
        var v = pool.Count > 0 ? pool.Pop() : new AudioVoice();
        v.Reset();
        return v;
    }

    void Begin(AudioVoice v)
    {
        v.StartFrame = engine.Time.FrameCount;
        Mix(v, out float vol, out float pan, out float pitch);
        v.DeviceVoice = StartOnDevice(v.Clip, new VoiceSettings(vol, pan, pitch, v.Loop));
        v.SentVolume = vol; v.SentPan = pan; v.SentPitch = pitch;
        voices.Add(v);
    }

    int StartOnDevice(AudioClip clip, VoiceSettings settings)
    {
        try
        {
            if (!handles.TryGetValue(clip, out int h))
            {
                h = device.Load(clip);
                handles[clip] = h;
            }
            return h < 0 ? 0 : device.Play(h, settings);
        }
        catch (Exception e)
        {
            engine.Log.Warning($"sound device failed to play \"{clip.Name}\": {e.Message}");
            return 0;
        }
    }

    void Finish(int index)
    {
        var v = voices[index];
        int last = voices.Count - 1;
        voices[index] = voices[last];
        voices.RemoveAt(last);
        if (v.DeviceVoice > 0) device.Stop(v.DeviceVoice);
        v.Source?.VoiceEnded(v);
        v.Reset();
        pool.Push(v);
    }

    /// <summary>Level, pan and pitch of a voice as heard by the listener.</summary>
    void Mix(AudioVoice v, out float volume, out float pan, out float pitch)
    {
        var s = v.Source;
        float blend, min, max;
        AudioRolloff rolloff;
        Vector3 at;
        if (s != null)
        {
            volume = s.Mute ? 0f : s.Volume * v.VolumeScale;
            pitch = s.Pitch;
            blend = s.SpatialBlend;
            min = s.MinDistance; max = s.MaxDistance; rolloff = s.Rolloff;
            at = blend > 0f ? s.Transform.Position : default;
        }
        else
        {
            volume = v.VolumeScale;
            pitch = 1f;
            blend = 1f;
            min = v.PointMinDistance; max = Math.Max(500f, min); rolloff = AudioRolloff.Logarithmic;
            at = v.Point;
        }
        pan = 0f;
        var listener = Listener;
        if (blend > 0f && listener != null)
        {
            var lt = listener.Transform;
            var offset = at - lt.Position;
            float d = offset.Length();
            float gain = Attenuation(d, min, max, rolloff);
            volume *= 1f + (gain - 1f) * blend;
            if (d > 1e-4f) pan = Math.Clamp(Vector3.Dot(offset / d, lt.Right), -1f, 1f) * blend;
        }
        float bus = v.Clip.Bus == AudioBus.Music ? musicVolume : effectsVolume;
        float heard = MuteWhenUnfocused && !engine.Input.WindowFocused ? 0f : masterVolume;
        volume = Math.Clamp(volume * bus * heard, 0f, 1f);
    }

    /// <summary>Gain 0..1 at distance <paramref name="d"/> from the listener.</summary>
    public static float Attenuation(float d, float min, float max, AudioRolloff rolloff)
    {
        min = Math.Max(min, 1e-3f);
        max = Math.Max(max, min);
        if (d <= min) return 1f;
        return rolloff == AudioRolloff.Linear
            ? Math.Clamp(1f - (d - min) / Math.Max(max - min, 1e-3f), 0f, 1f)
            : min / Math.Min(d, max);
    }

    static float Sanitize(float v, float fallback) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : fallback;
}

/// <summary>How a 3D sound fades with distance: as 1/distance past the minimum, or linearly to silence at the maximum.</summary>
public enum AudioRolloff { Logarithmic, Linear }

/// <summary>One playing sound: a source's clip or one-shot, or a one-shot at a point.</summary>
internal sealed class AudioVoice
{
    public AudioClip Clip = null!;
    public AudioSource? Source;
    public int DeviceVoice;
    public float Position, VolumeScale;
    public bool Loop, Paused, OneShot;
    public Vector3 Point;
    public float PointMinDistance = 1f;
    public int StartFrame;
    public float SentVolume, SentPan, SentPitch;

    public void Reset()
    {
        Clip = null!; Source = null; DeviceVoice = 0;
        Position = 0f; VolumeScale = 1f;
        Loop = Paused = OneShot = false;
        Point = default; PointMinDistance = 1f; StartFrame = 0;
        SentVolume = SentPan = SentPitch = 0f;
    }
}

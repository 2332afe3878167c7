using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Ironmaul.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ironmaul.Desktop;

/// <summary>
/// The sound card through raylib. One-shots play on a clip's sound or on one of a few aliases of it, so
/// the same clip can overlap itself; looping voices play as music streams, which loop without a gap.
/// Raylib crashes when an invalid sound is aliased, so every alias is made from a sound checked valid.
/// </summary>
public sealed unsafe class RaylibSoundDevice : ISoundDevice
{
    const int AliasesPerClip = 7;

    sealed class ClipSlot
    {
        public required AudioClip Clip;
        public Sound Sound;
        public bool Valid;
        public readonly List<Sound> Aliases = new();
        // Voice holding each instance (0 = free): index 0 is the sound, then the aliases.
        public readonly List<int> Owners = new() { 0 };
        // The clip as a WAVE file in native memory, for music streams (raylib reads it while playing).
        public byte* Wav;
        public int WavLength;
    }

    sealed class Voice
    {
        public required ClipSlot Slot;
        public int Instance = -1;           // sound instance, or -1 for a music stream
        public Music Music;
        public bool Loop, Paused;
    }

    readonly Log log;
    readonly List<ClipSlot> slots = new();
    readonly Dictionary<int, Voice> voices = new();
    int nextVoice = 1;
    bool disposed;

    RaylibSoundDevice(Log log) { this.log = log; }

    public bool IsAudible => true;

    /// <summary>
    /// Opens the sound card. Without one (or without the library), logs one info line and returns a
    /// silent device, so the game plays on.
    /// </summary>
    public static ISoundDevice TryCreate(Log log)
    {
        try
        {
            bool ready;
            using (AlsaQuiet.Scope()) { InitAudioDevice(); ready = IsAudioDeviceReady(); }
            if (ready) return new RaylibSoundDevice(log);
            log.Info("no sound device: playing silently");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or TypeInitializationException)
        {
            log.Info($"no sound device ({e.GetType().Name}): playing silently");
        }
        return new NullSoundDevice();
    }

    public int Load(AudioClip clip)
    {
        var slot = new ClipSlot { Clip = clip };
        var pcm = clip.Samples;
        if (pcm.Length > 0)
        {
            fixed (short* p = pcm)
            {
                // LoadSoundFromWave copies the samples, so the wave is not unloaded.
                var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
                slot.Sound = LoadSoundFromWave(wave);
            }
            slot.Valid = IsSoundValid(slot.Sound);
        }
        if (!slot.Valid) log.Warning($"sound \"{clip.Name}\" could not be loaded");
        slots.Add(slot);
        return slots.Count - 1;
    }

    public int Play(int clipHandle, VoiceSettings s)
    {
        if (disposed || (uint)clipHandle >= (uint)slots.Count) return 0;
        var slot = slots[clipHandle];
        if (!slot.Valid) return 0;
        int id = nextVoice++;
        var v = new Voice { Slot = slot, Loop = s.Loop };
        if (s.Loop && OpenMusic(slot, out var music))
        {
            v.Music = music;
            Apply(v, s.Volume, s.Pan, s.Pitch);
            PlayMusicStream(music);
        }
        else
        {
            v.Instance = ClaimInstance(slot, id);
            Apply(v, s.Volume, s.Pan, s.Pitch);
            PlaySound(InstanceSound(slot, v.Instance));
        }
        voices[id] = v;
        return id;
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        if (v.Instance < 0)
        {
            StopMusicStream(v.Music);
            UnloadMusicStream(v.Music);
        }
        else
        {
            StopSound(InstanceSound(v.Slot, v.Instance));
            v.Slot.Owners[v.Instance] = 0;
        }
    }

    public void Pause(int voice)
    {
        if (!voices.TryGetValue(voice, out var v) || v.Paused) return;
        v.Paused = true;
        if (v.Instance < 0) PauseMusicStream(v.Music); else PauseSound(InstanceSound(v.Slot, v.Instance));
    }

    public void Resume(int voice)
    {
        if (!voices.TryGetValue(voice, out var v) || !v.Paused) return;
        v.Paused = false;
        if (v.Instance < 0) ResumeMusicStream(v.Music); else ResumeSound(InstanceSound(v.Slot, v.Instance));
    }

    public void SetVoice(int voice, float volume, float pan, float pitch)
    {
        if (voices.TryGetValue(voice, out var v)) Apply(v, volume, pan, pitch);
    }

    public void SetLoop(int voice, bool loop)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        v.Loop = loop;
        // A music stream that stops looping plays to the end of the clip and stops there.
        if (v.Instance < 0) v.Music.Looping = loop;
    }

    public bool IsPlaying(int voice)
    {
        if (!voices.TryGetValue(voice, out var v) || v.Paused) return false;
        return v.Instance < 0 ? IsMusicStreamPlaying(v.Music) : IsSoundPlaying(InstanceSound(v.Slot, v.Instance));
    }

    public void Update()
    {
        foreach (var v in voices.Values)
        {
            if (v.Paused) continue;
            if (v.Instance < 0) UpdateMusicStream(v.Music);
            else if (v.Loop && !IsSoundPlaying(InstanceSound(v.Slot, v.Instance)))
                PlaySound(InstanceSound(v.Slot, v.Instance));   // only when no stream could be opened
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var id in voices.Keys.ToList()) Stop(id);
        foreach (var slot in slots)
        {
            foreach (var alias in slot.Aliases) UnloadSoundAlias(alias);
            if (slot.Valid) UnloadSound(slot.Sound);
            if (slot.Wav != null) NativeMemory.Free(slot.Wav);
        }
        slots.Clear();
        CloseAudioDevice();
    }

    // ---- helpers ----
    static Sound InstanceSound(ClipSlot slot, int instance) => instance == 0 ? slot.Sound : slot.Aliases[instance - 1];

    int ClaimInstance(ClipSlot slot, int voice)
    {
        for (int i = 0; i < slot.Owners.Count; i++)
            if (slot.Owners[i] == 0) { slot.Owners[i] = voice; return i; }
        if (slot.Aliases.Count < AliasesPerClip)
        {
            slot.Aliases.Add(LoadSoundAlias(slot.Sound));   // slot.Valid was checked by the caller
            slot.Owners.Add(voice);
            return slot.Owners.Count - 1;
        }
        // All busy: the oldest voice of this clip gives its instance up.
        int oldest = 0;
        for (int i = 1; i < slot.Owners.Count; i++) if (slot.Owners[i] < slot.Owners[oldest]) oldest = i;
        voices.Remove(slot.Owners[oldest]);
        StopSound(InstanceSound(slot, oldest));
        slot.Owners[oldest] = voice;
        return oldest;
    }

    bool OpenMusic(ClipSlot slot, out Music music)
    {
        music = default;
        if (slot.Wav == null)
        {
            var bytes = slot.Clip.ToWav();
            slot.Wav = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
            bytes.CopyTo(new Span<byte>(slot.Wav, bytes.Length));
            slot.WavLength = bytes.Length;
        }
        byte* type = stackalloc byte[] { (byte)'.', (byte)'w', (byte)'a', (byte)'v', 0 };
        music = LoadMusicStreamFromMemory((sbyte*)type, slot.Wav, slot.WavLength);
        if (!IsMusicValid(music)) return false;
        music.Looping = true;
        return true;
    }

    static void Apply(Voice v, float volume, float pan, float pitch)
    {
        // Raylib pans 1 = left, 0.5 = centre, 0 = right.
        float rp = Math.Clamp(0.5f - pan * 0.5f, 0f, 1f);
        if (v.Instance < 0)
        {
            SetMusicVolume(v.Music, volume); SetMusicPan(v.Music, rp); SetMusicPitch(v.Music, pitch);
        }
        else
        {
            var s = InstanceSound(v.Slot, v.Instance);
            SetSoundVolume(s, volume); SetSoundPan(s, rp); SetSoundPitch(s, pitch);
        }
    }

    /// <summary>
    /// Keeps libasound's own error lines (dozens of "cannot find card" on a machine without sound) off
    /// stderr while the device opens; the outcome is logged as one line instead.
    /// </summary>
    static class AlsaQuiet
    {
        public static IDisposable? Scope()
        {
            if (!OperatingSystem.IsLinux()) return null;
            try
            {
                if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return null;
                if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var fn)) return null;
                var set = (delegate* unmanaged[Cdecl]<IntPtr, int>)fn;
                set((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>)&Ignore);
                return new Restore(set);
            }
            catch (Exception) { return null; }
        }

        [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
        static void Ignore(IntPtr file, int line, IntPtr function, int err, IntPtr fmt) { }

        sealed class Restore(delegate* unmanaged[Cdecl]<IntPtr, int> set) : IDisposable
        {
            public void Dispose() => set(IntPtr.Zero);
        }
    }
}

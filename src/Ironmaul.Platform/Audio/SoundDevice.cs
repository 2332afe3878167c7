namespace Ironmaul.Platform;

/// <summary>How a voice starts. Pan runs from -1 (left) through 0 to 1 (right).</summary>
public readonly record struct VoiceSettings(float Volume, float Pan, float Pitch, bool Loop);

/// <summary>
/// What the audio system needs from a sound card. Clips are loaded once (the system keeps the handle);
/// voices are started, changed and stopped by id. The system keeps each voice's clock itself and stops
/// a voice whose clip has run out, so a device need not report the end of a voice.
/// </summary>
public interface ISoundDevice : IDisposable
{
    /// <summary>False for a device that makes no sound.</summary>
    bool IsAudible { get; }
    /// <summary>Prepares a clip; returns a handle for <see cref="Play"/>, or -1 if it cannot be used.</summary>
    int Load(AudioClip clip);
    /// <summary>Starts a voice; returns its id (positive), or 0 when nothing plays.</summary>
    int Play(int clipHandle, VoiceSettings settings);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void SetVoice(int voice, float volume, float pan, float pitch);
    void SetLoop(int voice, bool loop);
    bool IsPlaying(int voice);
    /// <summary>Once a frame, after the sources moved.</summary>
    void Update();
}

/// <summary>One request to play, as the null device saw it.</summary>
public sealed record PlayedSound(string Clip, float Volume, float Pan, float Pitch, bool Loop, int Voice, int Frame);

/// <summary>
/// The silent device: it plays nothing and remembers everything it was asked, so tests can read what
/// the game played. Used until a real device is set and whenever no sound card is present.
/// </summary>
public sealed class NullSoundDevice : ISoundDevice
{
    sealed class VoiceState
    {
        public required string Clip;
        public float Volume, Pan, Pitch;
        public bool Loop, Paused;
    }

    // Room for a fight's clips and voices from the start: a silent run allocates nothing per sound.
    readonly List<AudioClip> loaded = new(64);
    readonly Dictionary<int, VoiceState> voices = new(64);
    readonly Stack<VoiceState> spare = new(64);
    int nextVoice = 1;
    int frame;

    public NullSoundDevice()
    {
        for (int i = 0; i < 64; i++) spare.Push(new VoiceState { Clip = "" });
    }

    public bool IsAudible => false;

    /// <summary>Every voice started, in order (while <see cref="Records"/>).</summary>
    public List<PlayedSound> Played { get; } = new();

    /// <summary>Keep <see cref="Played"/>: on for the tests that listen; a long silent run (a bench) turns it
    /// off, so a sound costs no memory.</summary>
    public bool Records { get; set; } = true;
    /// <summary>Names of the clips loaded, in order (each once).</summary>
    public IReadOnlyList<string> Loaded => loaded.ConvertAll(c => c.Name);
    public int StopCount { get; private set; }
    /// <summary>Voices started and not yet stopped.</summary>
    public int ActiveVoices => voices.Count;

    public int Load(AudioClip clip)
    {
        loaded.Add(clip);
        return loaded.Count - 1;
    }

    public int Play(int clipHandle, VoiceSettings s)
    {
        if (clipHandle < 0 || clipHandle >= loaded.Count) return 0;
        int id = nextVoice++;
        var clip = loaded[clipHandle].Name;
        var v = spare.Count > 0 ? spare.Pop() : new VoiceState { Clip = clip };
        v.Clip = clip;
        v.Volume = s.Volume; v.Pan = s.Pan; v.Pitch = s.Pitch; v.Loop = s.Loop; v.Paused = false;
        voices[id] = v;
        if (Records) Played.Add(new PlayedSound(clip, s.Volume, s.Pan, s.Pitch, s.Loop, id, frame));
        return id;
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        StopCount++;
        spare.Push(v);
    }

    public void Pause(int voice) { if (voices.TryGetValue(voice, out var v)) v.Paused = true; }
    public void Resume(int voice) { if (voices.TryGetValue(voice, out var v)) v.Paused = false; }

    public void SetVoice(int voice, float volume, float pan, float pitch)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        v.Volume = volume; v.Pan = pan; v.Pitch = pitch;
    }

    public void SetLoop(int voice, bool loop) { if (voices.TryGetValue(voice, out var v)) v.Loop = loop; }

    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && !v.Paused;

    /// <summary>What a live voice currently sounds like (null once stopped).</summary>
    public PlayedSound? Voice(int voice) =>
        voices.TryGetValue(voice, out var v) ? new PlayedSound(v.Clip, v.Volume, v.Pan, v.Pitch, v.Loop, voice, frame) : null;

    /// <summary>The live voices playing a clip of that name.</summary>
    public List<PlayedSound> Playing(string clip)
    {
        var list = new List<PlayedSound>();
        foreach (var (id, v) in voices)
            if (v.Clip == clip && !v.Paused) list.Add(new PlayedSound(v.Clip, v.Volume, v.Pan, v.Pitch, v.Loop, id, frame));
        return list;
    }

    public void Update() => frame++;

    public void Dispose() => voices.Clear();
}

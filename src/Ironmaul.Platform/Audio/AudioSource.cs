namespace Ironmaul.Platform;

/// <summary>
/// Plays clips from a scene object: one main clip (<see cref="Play"/>, looping or not) and any number of
/// overlapping one-shots. Everything it plays stops when its object deactivates, the component is
/// disabled or destroyed. <see cref="PlayOnAwake"/> is off unless the scene turns it on.
/// </summary>
public sealed class AudioSource : Behaviour
{
    AudioClip? clip;
    bool loop;
    float volume = 1f, pitch = 1f, spatialBlend;
    float minDistance = 1f, maxDistance = 500f;
    [NotCloned] AudioVoice? main;

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            // The old clip cannot go on under the new one's name.
            if (main != null) Stop();
            clip = value;
        }
    }

    /// <summary>Repeat the main clip; switching it off while playing lets the clip run out.</summary>
    public bool Loop
    {
        get => loop;
        set { loop = value; if (main != null) Audio.SetLoop(main, value); }
    }

    /// <summary>0..1.</summary>
    public float Volume { get => volume; set => volume = Clamp(value, 0f, 1f, 1f); }
    /// <summary>Playback speed (and pitch); a clip lasts its length divided by this.</summary>
    public float Pitch { get => pitch; set => pitch = Clamp(value, 0.05f, 4f, 1f); }
    /// <summary>0 plays flat (2D); 1 places the sound at the object (3D: fades with distance, pans).</summary>
    public float SpatialBlend { get => spatialBlend; set => spatialBlend = Clamp(value, 0f, 1f, 0f); }
    public float MinDistance { get => minDistance; set => minDistance = Clamp(value, 0.01f, 1e6f, 1f); }
    public float MaxDistance { get => maxDistance; set => maxDistance = Clamp(value, 0.01f, 1e6f, 500f); }
    public AudioRolloff Rolloff { get; set; }
    public bool Mute { get; set; }
    /// <summary>Play the clip each time the source becomes active.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>True while the main clip plays (not while paused, not for one-shots).</summary>
    public bool IsPlaying => main != null && !main.Paused;
    public bool IsPaused => main != null && main.Paused;

    /// <summary>Playback position of the main clip in seconds of the clip.</summary>
    public new float Time => main?.Position ?? 0f;

    /// <summary>Plays the clip from its start (restarting it if it was playing).</summary>
    public void Play()
    {
        if (main != null) Stop();
        if (clip == null || !CanSound()) return;
        main = Audio.Start(this, clip, 1f, loop, oneShot: false);
    }

    /// <summary>Stops the main clip; one-shots run out by themselves.</summary>
    public void Stop()
    {
        var v = main;
        main = null;
        if (v != null) Audio.Stop(v);
    }

    public void Pause() { if (main != null) Audio.SetPaused(main, true); }
    public void UnPause() { if (main != null) Audio.SetPaused(main, false); }

    /// <summary>Plays a clip once over whatever this source plays, at <paramref name="volumeScale"/> of its volume.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || !CanSound()) return;
        Audio.Start(this, oneShot, Clamp(volumeScale, 0f, 1f, 1f), loop: false, oneShot: true);
    }

    internal void VoiceEnded(AudioVoice v)
    {
        if (ReferenceEquals(main, v)) main = null;
    }

    bool CanSound() => Owner != null && !IsDestroyed && IsActiveAndEnabled;

    protected internal override void OnActivate()
    {
        if (PlayOnAwake && clip != null) Play();
    }

    protected internal override void OnDeactivate()
    {
        main = null;
        Audio.StopSource(this);
    }

    internal override void OnCloned() => main = null;

    static float Clamp(float v, float min, float max, float fallback) => float.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;
}

/// <summary>Where 3D sounds are heard from; the camera carries it. The one activated last is used.</summary>
public sealed class AudioListener : Behaviour
{
    protected internal override void OnActivate() => Audio.AddListener(this);
    protected internal override void OnDeactivate() => Audio.RemoveListener(this);
}

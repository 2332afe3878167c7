using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>A sound for entering an animator state: the kick's thud, the slam's boom, the catch's clunk.</summary>
public sealed record StateSound(string State, AudioClip Clip, float Volume = 1f);

/// <summary>
/// Plays a sound where its object stands each time the animator enters one of the listed states, so a
/// move sounds whichever control, script or AI started it.
/// </summary>
public class AnimatorSounds : Behaviour
{
    public readonly List<StateSound> Sounds = new();
    /// <summary>Heard at full volume within this many metres (the hero: out to the camera behind him).</summary>
    public float HeardFully = 1f;
    Animator? animator;
    int lastState;

    protected override void OnFirstFrame()
    {
        animator = GetComponentInChildren<Animator>();
        if (animator != null) lastState = animator.GetCurrentStateInfo(0).ShortNameHash;
    }

    protected override void OnAfterAnimation()
    {
        if (animator == null || !animator.Enabled) return;
        var state = animator.GetCurrentStateInfo(0);
        if (state.ShortNameHash == lastState) return;
        lastState = state.ShortNameHash;
        foreach (var s in Sounds)
            if (state.IsName(s.State)) Audio.PlayClipAtPoint(s.Clip, Transform.Position, s.Volume, HeardFully);
    }
}

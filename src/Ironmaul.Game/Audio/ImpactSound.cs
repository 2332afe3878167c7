using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// A thrown body landing: a wreck crashing down, a helicopter hitting the street. It sounds where the
/// contact is, louder the harder the impact, only while the body is loose (not kinematic), and not
/// again for a moment so a bouncing wreck is one crash, not a drum roll.
/// </summary>
public class ImpactSound : Behaviour
{
    public AudioClip? Clip;
    /// <summary>Slower impacts than this (m/s) make no sound.</summary>
    public float MinSpeed = 3f;
    /// <summary>This fast or faster sounds at full volume.</summary>
    public float FullSpeed = 12f;
    public float Volume = 0.9f;
    /// <summary>Seconds of quiet after an impact sounds.</summary>
    public float Rest = 0.6f;

    RigidBody? body;
    double quietUntil;

    protected override void OnFirstFrame() => body = GetComponent<RigidBody>();

    protected override void OnContactBegin(Contact contact)
    {
        if (Clip == null || body == null || body.IsKinematic) return;
        if (Time.GameTime < quietUntil) return;
        // A part of the same wreck bumping into it is no landing.
        if (contact.Other.Transform.IsChildOf(Transform)) return;
        float speed = contact.RelativeVelocity.Length();
        if (speed < MinSpeed) return;
        quietUntil = Time.GameTime + Rest;
        float loud = Math.Clamp(0.35f + 0.65f * (speed - MinSpeed) / Math.Max(FullSpeed - MinSpeed, 0.01f), 0.35f, 1f);
        Audio.PlayClipAtPoint(Clip, contact.Point, Volume * loud);
    }
}

using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// The whistle of a bullet that flies close past the player's ear (the listener on the camera): it sounds
/// once, a moment before the bullet is nearest, when its line passes within <see cref="Radius"/>. A bullet
/// that strikes first is heard by its hit instead.
/// </summary>
public class BulletWhizz : Behaviour
{
    public float Radius = 3f;
    /// <summary>How long before the nearest point the whistle starts: it swells for about this long.</summary>
    public float Lead = 0.06f;
    public float Volume = 0.55f;
    /// <summary>Made with the bullet, when the scene is built: the first whistle of a fight makes no sound of its own.</summary>
    public AudioClip? Clip = SoundBank.Whizz;

    Vector3 last;
    bool started, passed;

    // A kept bullet flies again: each flight may whistle once.
    protected override void OnActivate() => started = passed = false;

    protected override void OnFrame()
    {
        var at = Transform.Position;
        float dt = Time.DeltaTime;
        if (passed || dt <= 0f) return;
        if (!started) { last = at; started = true; return; }
        var velocity = (at - last) / dt;
        last = at;
        var ear = Audio.Listener;
        float speed2 = velocity.LengthSquared();
        if (ear == null || speed2 < 1f) return;
        var offset = at - ear.Transform.Position;
        float toNearest = -Vector3.Dot(offset, velocity) / speed2;
        if (toNearest < 0f || toNearest > Lead) return;
        if ((offset + velocity * toNearest).LengthSquared() > Radius * Radius) return;
        passed = true;
        Audio.PlayClipAtPoint(Clip, at + velocity * toNearest, Volume);
    }
}

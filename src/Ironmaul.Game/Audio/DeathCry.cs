using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// The groan of an actor going down, where it falls, when its health announces "OnDeath". Health
/// announces it again at each later blow while it stays at zero; the actor groans once.
/// </summary>
public class DeathCry : Behaviour
{
    public AudioClip? Clip = SoundBank.Death;
    public float Volume = 0.8f;
    bool cried;

    public void OnDeath()
    {
        if (cried) return;
        cried = true;
        Audio.PlayClipAtPoint(Clip, Transform.Position, Volume);
    }
}

using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>Removes a short-lived object (an effect, a stray bullet) <see cref="delay"/> seconds after its first frame.</summary>
public class DestroyParticle : Behaviour
{
    public float delay = 1f;

    protected override void OnFirstFrame() => Invoke(nameof(Destroy), delay);

    public void Destroy() => Destroy(Owner);
}

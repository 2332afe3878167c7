using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// The damage one touch of this object deals and the effect spawned where it lands. Read by the
/// health component of whatever it touches and by the soldiers' hit boxes; it does nothing itself.
/// </summary>
public class damageGiver : Behaviour
{
    public int DamageToGive;
    /// <summary>Optional hit effect template.</summary>
    public SceneObject? HitFx;
}

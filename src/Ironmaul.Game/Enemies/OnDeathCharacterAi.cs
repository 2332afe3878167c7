using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// On the root of a soldier's body: keeps the limbs posed by the animator until they are released, and
/// two seconds after death shows the death effect and counts the kill for the level objective.
/// </summary>
public class OnDeathCharacterAi : Behaviour
{
    public SceneObject? DeathFx;
    public Transform? Pelvis;
    public Component[] objWithRb = Array.Empty<Component>();

    protected override void OnFirstFrame()
    {
        var bodies = GetComponentsInChildren<RigidBody>(true);
        objWithRb = bodies.ToArray<Component>();
        foreach (var rb in bodies) rb.IsKinematic = true;
    }

    public void OnDeathEffect(float delay) => Invoke(nameof(DeathEffect), delay);

    public void DeathEffect()
    {
        if (DeathFx == null) return;
        Log.Info("dead");
        Instantiate(DeathFx, Pelvis.Exists() ? Pelvis!.Position : Transform.Position, Quaternion.Identity);
        var handler = GameHandler.handler;
        if (!handler.Exists()) return;
        handler!.EnemyKillCount++;
        handler.OnLevelSuccess();
    }
}

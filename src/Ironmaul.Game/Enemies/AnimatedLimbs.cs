using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// While the body's animator runs, released (simulated) limbs are posed by it: their velocities are
/// cleared every physics step so gravity and contacts do not build up speed between poses. Once the
/// animator stops (knock-down, death) the limbs fall freely.
/// </summary>
public class AnimatedLimbs : Behaviour
{
    [NotCloned] List<RigidBody> bodies = new();
    Animator? animator;

    protected override void OnFirstFrame()
    {
        animator = GetComponent<Animator>();
        bodies = GetComponentsInChildren<RigidBody>(true);
    }

    protected override void OnPhysicsStep()
    {
        if (animator == null || !animator.IsActiveAndEnabled) return;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.IsKinematic || rb.IsDestroyed) continue;
            rb.Velocity = System.Numerics.Vector3.Zero;
            rb.AngularVelocity = System.Numerics.Vector3.Zero;
        }
    }
}

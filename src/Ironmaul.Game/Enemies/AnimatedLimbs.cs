using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// Keeps a ragdoll's limbs kinematic while its animator poses them, and lets them fall freely once they
/// are released and the animator stops (knock-down, death). A simulated limb that the animator also moved
/// would be teleported into whatever it touches every step, and the solver would fling both apart.
/// </summary>
public class AnimatedLimbs : Behaviour
{
    [NotCloned] List<RigidBody> bodies = new();
    Animator? animator;
    bool found;

    /// <summary>The limbs may be simulated once the animator stops (one way).</summary>
    public bool Released { get; private set; }

    bool Posed => animator != null && animator.IsActiveAndEnabled;

    protected override void OnFirstFrame() => FindLimbs();

    void FindLimbs()
    {
        if (found) return;
        found = true;
        animator = GetComponent<Animator>();
        bodies = GetComponentsInChildren<RigidBody>(true);
    }

    /// <summary>From now on the limbs fall whenever the animator is stopped.</summary>
    public void Release()
    {
        Released = true;
        Refresh();
    }

    /// <summary>Brings the limbs' motion in line with the animator now (called when it starts or stops).</summary>
    public void Refresh()
    {
        FindLimbs();
        bool posed = Posed;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.IsDestroyed) continue;
            if (posed)
            {
                // A limb something else set loose counts as released: it falls again at the next stop.
                if (!rb.IsKinematic) { Released = true; rb.IsKinematic = true; }
            }
            else if (Released && rb.IsKinematic) rb.IsKinematic = false;
        }
    }

    protected override void OnPhysicsStep() => Refresh();
}

using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// The visible side of a weapon's animations: the clips send "Flash" at each shot, "Zap" at each stroke
/// of lightning and "BeamOn"/"BeamOff" around a laser shot, and this lights the muzzle flashes for a
/// moment, puffs its emitters, redraws the lightning arc and shows the beam. It deals no damage.
/// </summary>
public class WeaponEffects : Behaviour
{
    public const float FlashTime = 0.06f;

    public List<SceneObject> flashes = new();
    /// <summary>Smoke emitters puffed at each shot (one per flash, in the same order, for an alternating gun).</summary>
    public List<ParticleEmitter> puffs = new();
    public int puffParticles = 4;
    public LightningArc? arc;
    /// <summary>The laser's beam object, shown between "BeamOn" and "BeamOff".</summary>
    public SceneObject? beam;
    /// <summary>Each flash lights the next muzzle in turn (barrels that fire one after another).</summary>
    public bool alternate;
    /// <summary>Where a stroke's crack and a beam's zap are heard (the weapon's own source, over its loops).</summary>
    public AudioSource? voice;
    public AudioClip? zapSound;
    public AudioClip? beamSound;

    int next;
    double hideAt;
    bool lit;

    public void Flash()
    {
        // With one puff per flash, an alternating gun puffs at the muzzle that fired.
        bool paired = alternate && puffs.Count == flashes.Count;
        if (flashes.Count > 0)
        {
            if (alternate)
            {
                int k = next % flashes.Count;
                Show(flashes[k]);
                if (paired) puffs[k].Emit(puffParticles);
                next++;
            }
            else foreach (var f in flashes) Show(f);
            // A timer rather than a delayed call: a gun flashes twenty times a second.
            hideAt = Time.GameTime + FlashTime;
            lit = true;
        }
        if (!paired) foreach (var p in puffs) p.Emit(puffParticles);
    }

    public void Zap()
    {
        arc?.Strike();
        voice?.PlayOneShot(zapSound, 0.7f);
    }

    public void BeamOn() => SetBeam(true);

    public void BeamOff() => SetBeam(false);

    void SetBeam(bool on)
    {
        if (!beam.Exists() || beam!.ActiveSelf == on) return;
        beam.SetActive(on);
        if (on) voice?.PlayOneShot(beamSound);
    }

    protected override void OnFrame()
    {
        if (lit && Time.GameTime >= hideAt) HideFlashes();
    }

    public void HideFlashes()
    {
        lit = false;
        foreach (var f in flashes) if (f.Exists()) f.SetActive(false);
    }

    static void Show(SceneObject f)
    {
        if (f.Exists()) f.SetActive(true);
    }
}

/// <summary>A jagged line between two points that each stroke redraws, seen for a moment and then gone.</summary>
public class LightningArc : Behaviour
{
    public Transform? from;
    public Transform? to;
    public LineRenderer? line;
    public int segments = 9;
    public float jitter = 0.45f;
    public float showTime = 0.08f;

    double hideAt;

    public void Strike()
    {
        if (line == null || !from.Exists() || !to.Exists()) return;
        var a = from!.Position;
        var b = to!.Position;
        line.PositionCount = segments + 1;
        for (int k = 0; k <= segments; k++)
        {
            float t = k / (float)segments;
            var p = System.Numerics.Vector3.Lerp(a, b, t);
            // The ends stay put; the middle wanders the most.
            if (k > 0 && k < segments)
            {
                float w = jitter * MathF.Sin(t * MathF.PI);
                p += new System.Numerics.Vector3(Random.Range(-w, w), Random.Range(-w, w), Random.Range(-w, w));
            }
            line.SetPosition(k, p);
        }
        line.Enabled = true;
        hideAt = Time.GameTime + showTime;
    }

    protected override void OnFrame()
    {
        if (line != null && line.Enabled && Time.GameTime >= hideAt) line.Enabled = false;
    }
}

using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// Keeps the free-look camera out of the world. The arm from the pivot to the camera is swept with a
/// sphere against buildings, ground, vehicles and big props; where it meets one the camera is pulled in
/// at once, and it eases back out when the way is clear. Soldiers, lamp posts and other small things do
/// not shorten the arm: when they stand between the camera and the hero they are faded instead.
/// </summary>
public class CameraArm : Behaviour
{
    /// <summary>Radius of the swept sphere: the near plane's corners stay outside walls.</summary>
    public float Radius = 0.45f;
    /// <summary>The camera never comes closer to the pivot than this.</summary>
    public float MinLength = 0.5f;
    /// <summary>Metres a second the arm grows back when nothing is in the way.</summary>
    public float ReturnSpeed = 5f;
    /// <summary>A collider whose footprint is at least this wide (either way) stops the camera; anything
    /// narrower (posts, signs, crates) is looked through.</summary>
    public float SolidWidth = 1.6f;
    /// <summary>Layers the arm and the look ray meet.</summary>
    public int Mask = PhysicsWorld.AllLayers;
    /// <summary>Layers whose trigger volumes stop the camera too (a car's body only senses touches, but it is solid to look at).</summary>
    public int SolidTriggerMask;
    /// <summary>Colour alpha of a faded occluder.</summary>
    public float FadedAlpha = 0.3f;
    /// <summary>Height on the followed target that must stay in sight.</summary>
    public float LookHeight = 1.2f;

    FreeLookCam? rig;
    Vector3 restLocal;
    float length = -1f;
    readonly Func<Collider, bool> stops;
    readonly List<RaycastHit> hits = new();
    readonly Dictionary<MeshRenderer, float> faded = new(RenderersFaded);
    readonly HashSet<MeshRenderer> seen = new(RenderersFaded);
    readonly List<MeshRenderer> scratch = new(RenderersFaded);
    // The renderers of each body faded so far, looked up once: a post in the way stays in the way for many
    // frames. Bodies come and go (soldiers die): a bounded cache, started afresh when it fills, its lists
    // kept for the next bodies.
    const int BodiesKept = 64, RenderersFaded = 64;
    readonly Dictionary<SceneObject, List<MeshRenderer>> looks = new(BodiesKept);
    readonly Stack<List<MeshRenderer>> spareLooks = new(BodiesKept);

    public CameraArm() => stops = Stops;

    /// <summary>The arm's length now and at rest.</summary>
    public float Length => length;
    public float RestLength => restLocal.Length();

    /// <summary>Renderers faded this frame because they stand between the camera and the hero.</summary>
    public IReadOnlyCollection<MeshRenderer> Faded => faded.Keys;

    protected override void OnFirstFrame()
    {
        rig = GetComponent<FreeLookCam>();
        while (spareLooks.Count < BodiesKept) spareLooks.Push(new List<MeshRenderer>(16));
        if (rig?.m_Cam != null) restLocal = rig.m_Cam.LocalPosition;
        length = restLocal.Length();
    }

    protected override void OnAfterAnimation() => Place(Time.UnscaledDeltaTime);

    /// <summary>Sets the camera along its arm for this frame and fades what hides the target.</summary>
    public void Place(float dt)
    {
        if (rig == null || rig.m_Cam == null || rig.m_Pivot == null) return;
        float rest = restLocal.Length();
        if (!(rest > 1e-4f)) return;
        var pivot = rig.m_Pivot.Position;
        var wanted = rig.m_Pivot.TransformPoint(restLocal);
        var dir = wanted - pivot;
        float reach = dir.Length();
        float allowed = rest;
        if (reach > 1e-4f && Physics.SphereCast(pivot, Radius, dir / reach, out var hit, reach, Mask, stops, SolidTriggerMask != 0 ? QueryTriggers.Collide : QueryTriggers.Ignore))
            allowed = Math.Clamp(hit.Distance / reach * rest, MathF.Min(MinLength, rest), rest);
        // In at once, out gently: a wall never shows, and a gap does not make the view jump about.
        length = allowed < length || length < 0f ? allowed : MathF.Min(allowed, length + ReturnSpeed * MathF.Max(dt, 0f));
        rig.m_Cam.LocalPosition = restLocal * (length / rest);
        FadeOccluders();
    }

    /// <summary>A collider that stops the camera: solid, on the world's layers, not a soldier's limb and wide enough.</summary>
    bool Stops(Collider c)
    {
        if (c.IsTrigger && (SolidTriggerMask & (1 << (c.Owner.Layer & 31))) == 0) return false;
        if (c.Owner.GetComponent<HitBox>() != null) return false;
        var size = c.WorldBounds.Size;
        return MathF.Max(size.X, size.Z) >= SolidWidth;
    }

    void FadeOccluders()
    {
        seen.Clear();
        var target = rig!.Target;
        if (target.Exists() && rig.m_Cam != null)
        {
            var from = rig.m_Cam.Position;
            var to = target!.Position + Vector3.UnitY * LookHeight;
            var d = to - from;
            float dist = d.Length();
            if (dist > 1e-3f)
            {
                Physics.RaycastAll(from, d / dist, dist, hits, Mask);
                foreach (var h in hits)
                {
                    if (h.Collider.Transform.IsChildOf(target.Root)) continue;
                    if (Stops(h.Collider) && h.Collider.Owner.GetComponent<HitBox>() == null) continue;
                    FadeObject(h.Collider.Owner);
                }
            }
        }
        // Whatever no longer stands in the way gets its own alpha back.
        scratch.Clear();
        foreach (var r in faded.Keys) if (!seen.Contains(r)) scratch.Add(r);
        foreach (var r in scratch)
        {
            if (r.Exists()) r.Material.Color = r.Material.Color.WithAlpha(faded[r]);
            faded.Remove(r);
        }
    }

    void FadeObject(SceneObject hitObject)
    {
        // A limb fades with the whole body it belongs to.
        var top = hitObject.Transform;
        while (top.Parent != null && (top.Parent.Owner.GetComponent<RigidBody>() != null || top.Parent.Owner.GetComponent<Collider>() != null))
            top = top.Parent;
        if (!looks.TryGetValue(top.Owner, out var renderers))
        {
            if (looks.Count >= BodiesKept)
            {
                foreach (var kept in looks.Values) spareLooks.Push(kept);
                looks.Clear();
            }
            renderers = spareLooks.Count > 0 ? spareLooks.Pop() : new List<MeshRenderer>(16);
            renderers.Clear();
            top.Owner.GetComponentsInChildren(renderers);
            looks[top.Owner] = renderers;
        }
        foreach (var r in renderers)
        {
            if (!r.Exists()) continue;
            if (!seen.Add(r) || faded.ContainsKey(r)) continue;
            var c = r.Material.Color;
            faded[r] = c.A;
            r.Material.Color = c.WithAlpha(MathF.Min(c.A, FadedAlpha));
        }
    }

    protected override void OnDestroyed()
    {
        foreach (var (r, a) in faded) if (r.Exists()) r.Material.Color = r.Material.Color.WithAlpha(a);
        faded.Clear();
    }
}

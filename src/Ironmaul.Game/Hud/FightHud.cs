using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// An arrow at the edge of the screen towards the nearest target (a shown minimap marker) while no
/// target is in view, so a player who lost the fight's thread knows which way to turn.
/// </summary>
public class TargetPointer : Behaviour
{
    public Image? Arrow;
    public List<SceneObject> Heroes = new();
    /// <summary>How far in from the screen's edges the ellipse the arrow runs round keeps, in canvas units.</summary>
    public Vector2 Inset = new(80f, 70f);

    /// <summary>The target the arrow points at, or none while a target is in view.</summary>
    public Transform? Pointing { get; private set; }

    protected override void OnAfterAnimation()
    {
        Pointing = null;
        var hero = Heroes.Find(h => h.Exists() && h.ActiveInHierarchy);
        var camObj = Engine.FindWithTag(GameTags.MainCamera);
        var cam = camObj?.GetComponent<Camera>();
        if (hero != null && cam != null && cam.IsActiveAndEnabled) Pointing = Nearest(hero, cam);
        if (Arrow == null) return;
        if (Arrow.Owner.ActiveSelf != (Pointing != null)) Arrow.Owner.SetActive(Pointing != null);
        if (Pointing == null) return;
        var t = cam!.Transform;
        var rel = Pointing.Position - t.Position;
        var right = MathX.NormalizedOrZero(new Vector3(t.Right.X, 0f, t.Right.Z));
        var ahead = MathX.NormalizedOrZero(new Vector3(t.Forward.X, 0f, t.Forward.Z));
        // Screen y runs down: a target ahead points up.
        var v = new Vector2(Vector3.Dot(rel, right), -Vector3.Dot(rel, ahead));
        v = v.LengthSquared() > 1e-6f ? Vector2.Normalize(v) : new Vector2(0f, -1f);
        var half = (Arrow.Canvas?.Size ?? Canvas.DefaultReferenceResolution) * 0.5f;
        Arrow.AnchoredPosition = v * Vector2.Max(half - Inset, Vector2.Zero);
        Arrow.Rotation = MathF.Atan2(v.Y, v.X) * MathX.Rad2Deg;
    }

    /// <summary>The nearest target, unless one is on the screen already.</summary>
    Transform? Nearest(SceneObject hero, Camera cam)
    {
        var screen = Input.ScreenSize;
        Transform? best = null;
        float bestD = float.PositiveInfinity;
        foreach (var m in Engine.Effects.Markers)
        {
            if (!m.IsShown || m.Transform.IsChildOf(hero.Transform)) continue;
            var p = m.Transform.Position + Vector3.UnitY;
            if (cam.WorldToScreenPoint(p, screen, out var px) && px.X >= 0f && px.Y >= 0f && px.X <= screen.X && px.Y <= screen.Y)
                return null;
            float d = Vector3.DistanceSquared(p, hero.Transform.Position);
            if (d < bestD) { bestD = d; best = m.Transform; }
        }
        return best;
    }
}

/// <summary>
/// A red edge on the side of the screen a hit on the hero came from (ahead, behind, left or right of
/// the camera's view), fading out in a second.
/// </summary>
public class HitDirectionMarker : Behaviour
{
    /// <summary>The four edges: ahead (top), behind (bottom), left, right.</summary>
    public Image? Top, Bottom, Left, Right;
    public List<SceneObject> Heroes = new();
    public float FadeTime = 1f;
    public float PeakAlpha = 0.6f;

    readonly List<HealthManager> watched = new();
    readonly Action<Vector3> onHurt;
    float topA, bottomA, leftA, rightA;

    public HitDirectionMarker() => onHurt = Hurt;

    /// <summary>The edge the last hit lit: "top", "bottom", "left", "right", or "" before any.</summary>
    public string LastEdge { get; private set; } = "";

    protected override void OnFirstFrame()
    {
        foreach (var h in Heroes)
        {
            var health = h.Exists() ? h.GetComponent<HealthManager>() : null;
            if (health == null) continue;
            health.Hurt += onHurt;
            watched.Add(health);
        }
        Show();
    }

    protected override void OnDestroyed()
    {
        foreach (var h in watched) h.Hurt -= onHurt;
        watched.Clear();
    }

    void Hurt(Vector3 from)
    {
        var cam = Engine.FindWithTag(GameTags.MainCamera)?.Transform;
        var hero = Heroes.Find(h => h.Exists() && h.ActiveInHierarchy);
        if (cam == null || hero == null) return;
        var rel = from - hero.Transform.Position;
        var right = MathX.NormalizedOrZero(new Vector3(cam.Right.X, 0f, cam.Right.Z));
        var ahead = MathX.NormalizedOrZero(new Vector3(cam.Forward.X, 0f, cam.Forward.Z));
        float angle = MathF.Atan2(Vector3.Dot(rel, right), Vector3.Dot(rel, ahead)) * MathX.Rad2Deg;
        LastEdge = MathF.Abs(angle) <= 45f ? "top" : MathF.Abs(angle) >= 135f ? "bottom" : angle > 0f ? "right" : "left";
        switch (LastEdge)
        {
            case "top": topA = PeakAlpha; break;
            case "bottom": bottomA = PeakAlpha; break;
            case "right": rightA = PeakAlpha; break;
            default: leftA = PeakAlpha; break;
        }
        Show();
    }

    protected override void OnFrame()
    {
        float k = PeakAlpha * Time.UnscaledDeltaTime / MathF.Max(FadeTime, 1e-3f);
        topA = MathF.Max(0f, topA - k);
        bottomA = MathF.Max(0f, bottomA - k);
        leftA = MathF.Max(0f, leftA - k);
        rightA = MathF.Max(0f, rightA - k);
        Show();
    }

    void Show()
    {
        Set(Top, topA);
        Set(Bottom, bottomA);
        Set(Left, leftA);
        Set(Right, rightA);
    }

    static void Set(Image? edge, float alpha)
    {
        if (edge == null) return;
        bool on = alpha > 0f;
        if (edge.Owner.ActiveSelf != on) edge.Owner.SetActive(on);
        if (on) edge.Color = edge.Color.WithAlpha(alpha);
    }
}

/// <summary>The grappling hook's charge as a bar that shows only while the throw is charging.</summary>
public class HookChargeMeter : Behaviour
{
    public SceneObject? Frame;
    public Image? Fill;
    public List<SceneObject> Heroes = new();

    protected override void OnFrame()
    {
        var hero = Heroes.Find(h => h.Exists() && h.ActiveInHierarchy);
        var hook = hero?.GetComponentInChildren<WeaponHandler>();
        bool on = hook != null && hook.StartHookForce && !hook.ropeThrown;
        if (Frame != null && Frame.ActiveSelf != on) Frame.SetActive(on);
        if (on && Fill != null) Fill.FillAmount = hook!.Charge;
    }
}

/// <summary>Fades a label out between two moments after it is switched on.</summary>
public class LabelFade : Behaviour
{
    public float HoldSeconds = 6f;
    public float FadeSeconds = 3f;
    Label? label;
    float alpha = 1f;
    double shownAt = -1;

    protected override void OnFirstFrame()
    {
        label = GetComponent<Label>();
        shownAt = Time.GameTime;
        if (label != null) alpha = label.Color.A;
    }

    protected override void OnFrame()
    {
        if (label == null || shownAt < 0) return;
        float t = (float)(Time.GameTime - shownAt) - HoldSeconds;
        float k = t <= 0f ? 1f : MathF.Max(0f, 1f - t / MathF.Max(FadeSeconds, 1e-3f));
        label.Color = label.Color.WithAlpha(alpha * k);
    }
}

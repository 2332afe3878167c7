using System.Numerics;

namespace Ironmaul.Platform;

/// <summary>
/// Base of every UI widget: a rect laid out inside the rect of the nearest UI object above it (or the
/// canvas). All coordinates are canvas units with the origin at the top left and y growing downward.
///
/// Per axis: the anchors mark a span of the parent rect (fractions 0..1); the rect is that span plus
/// <see cref="Size"/> wide, and its <see cref="Pivot"/> point sits at the anchors' pivot point moved by
/// <see cref="AnchoredPosition"/>. With equal anchors <see cref="Size"/> is simply the size.
///
/// Several widgets on one object share one rect: the layout of the first UI element on the object is used,
/// and the others read and write that one. Drawing follows the hierarchy: parents before children, later
/// siblings on top, components of one object in the order they were added.
/// </summary>
public abstract class UIElement : Behaviour
{
    Vector2 anchorMin = new(0.5f), anchorMax = new(0.5f), pivot = new(0.5f), anchoredPosition, size = new(100, 100);
    UIElement? primary;

    /// <summary>The element whose layout this object uses (the first UI element on it).</summary>
    UIElement Primary
    {
        get
        {
            if (Owner == null) return this;
            if (primary == null || primary.destroyed || primary.Owner != Owner)
                primary = Owner.GetComponent<UIElement>() ?? this;
            return primary;
        }
    }

    public Vector2 AnchorMin { get => Primary.anchorMin; set => Primary.anchorMin = Clamp01(value); }
    public Vector2 AnchorMax { get => Primary.anchorMax; set => Primary.anchorMax = Clamp01(value); }
    public Vector2 Pivot { get => Primary.pivot; set => Primary.pivot = Finite(value); }
    public Vector2 AnchoredPosition { get => Primary.anchoredPosition; set => Primary.anchoredPosition = Finite(value); }
    /// <summary>Size for equal anchors; added to the anchored span for stretched ones (0 fills it, −20 leaves 10 each side).</summary>
    public Vector2 Size { get => Primary.size; set => Primary.size = Finite(value); }

    /// <summary>
    /// When this element would not fit inside its parent (less <see cref="FitMargin"/> each side), it and
    /// everything in it draw smaller, about its centre, until it does: a dialog bigger than a small or
    /// scaled-up screen stays whole and readable.
    /// </summary>
    public bool FitInParent { get; set; }
    public const float FitMargin = 12f;

    /// <summary>Pointer presses on this element stop here instead of reaching what lies beneath.</summary>
    public bool BlocksPointer { get; set; }

    /// <summary>Turn of the element's own drawing about its centre, degrees clockwise on screen (shapes and icons;
    /// children and hit tests ignore it). A prize wheel spins by this.</summary>
    public float Rotation { get; set; }

    /// <summary>Whether the pointer can land on this element (widgets that take input, or blockers).</summary>
    internal virtual bool IsPointerTarget => BlocksPointer;

    /// <summary>The rect in canvas units for the engine's current window.</summary>
    public UIRect ScreenRect
    {
        get
        {
            var r = RectOf(Transform, Engine.Input.ScreenSize, out _, out var squeeze);
            return squeeze.Apply(r);
        }
    }

    /// <summary>The rect in window pixels for the engine's current window.</summary>
    public UIRect PixelRect
    {
        get
        {
            var screen = Engine.Input.ScreenSize;
            var r = RectOf(Transform, screen, out var canvas, out var squeeze);
            return squeeze.Apply(r).Scaled(canvas?.ScaleFor(screen) ?? DefaultScale(screen));
        }
    }

    /// <summary>The canvas this element belongs to (null when it sits under none).</summary>
    public Canvas? Canvas => Owner.GetComponentInParent<Canvas>();

    /// <summary>This element's rect inside a parent rect (both in canvas units).</summary>
    public UIRect LayoutIn(UIRect parent)
    {
        var p = Primary;
        Axis(parent.X, parent.Width, p.anchorMin.X, p.anchorMax.X, p.pivot.X, p.anchoredPosition.X, p.size.X, out float x, out float w);
        Axis(parent.Y, parent.Height, p.anchorMin.Y, p.anchorMax.Y, p.pivot.Y, p.anchoredPosition.Y, p.size.Y, out float y, out float h);
        return new UIRect(x, y, w, h);

        static void Axis(float start, float length, float aMin, float aMax, float pivot, float pos, float delta, out float min, out float extent)
        {
            float lo = start + length * aMin, span = length * (aMax - aMin);
            extent = Math.Max(0f, span + delta);
            min = lo + span * pivot + pos - extent * pivot;
        }
    }

    /// <summary>Anchors at a corner, edge centre or the centre (pivot there too), moved by <paramref name="offset"/>;
    /// <see cref="Anchor.Stretch"/> fills the parent, and <paramref name="size"/> is then added to its size.</summary>
    public void SetPlacement(Anchor anchor, Vector2 offset, Vector2 size)
    {
        if (anchor == Anchor.Stretch)
        {
            AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; Pivot = new(0.5f);
        }
        else
        {
            var a = AnchorPoint(anchor);
            AnchorMin = a; AnchorMax = a; Pivot = a;
        }
        AnchoredPosition = offset;
        Size = size;
    }

    /// <summary>Fills the parent rect less the given margins.</summary>
    public void SetMargins(float left, float top, float right, float bottom)
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; Pivot = new(0.5f);
        Size = new(-(left + right), -(top + bottom));
        AnchoredPosition = new((left - right) * 0.5f, (top - bottom) * 0.5f);
    }

    public static Vector2 AnchorPoint(Anchor anchor) => anchor switch
    {
        Anchor.TopLeft => new(0, 0),
        Anchor.Top => new(0.5f, 0),
        Anchor.TopRight => new(1, 0),
        Anchor.Left => new(0, 0.5f),
        Anchor.Center => new(0.5f, 0.5f),
        Anchor.Right => new(1, 0.5f),
        Anchor.BottomLeft => new(0, 1),
        Anchor.Bottom => new(0.5f, 1),
        Anchor.BottomRight => new(1, 1),
        _ => new(0.5f, 0.5f),
    };

    /// <summary>Scale used for elements outside any canvas: the default canvas fit.</summary>
    internal static float DefaultScale(Vector2 screen) =>
        Math.Min(Math.Max(1f, screen.X) / Canvas.DefaultReferenceResolution.X, Math.Max(1f, screen.Y) / Canvas.DefaultReferenceResolution.Y);

    /// <summary>
    /// The rect of an object as laid out, in canvas units before any <see cref="FitInParent"/> box above it
    /// shrinks it (<paramref name="squeeze"/> maps it to where it is drawn): the canvas fills the window,
    /// plain objects pass their parent's rect on.
    /// </summary>
    internal static UIRect RectOf(Transform t, Vector2 screen, out Canvas? canvas, out UISqueeze squeeze)
    {
        var own = t.Owner.GetComponent<Canvas>();
        if (own != null)
        {
            canvas = own;
            squeeze = UISqueeze.None;
            var s = own.SizeFor(screen);
            return new UIRect(0, 0, s.X, s.Y);
        }
        UIRect parent;
        if (t.Parent != null) parent = RectOf(t.Parent, screen, out canvas, out squeeze);
        else
        {
            canvas = null;
            squeeze = UISqueeze.None;
            float k = DefaultScale(screen);
            parent = new UIRect(0, 0, Math.Max(1f, screen.X) / k, Math.Max(1f, screen.Y) / k);
        }
        var e = t.Owner.GetComponent<UIElement>();
        if (e == null) return parent;
        var rect = e.LayoutIn(parent);
        if (e.Primary.FitInParent) squeeze = squeeze.Then(UISqueeze.Fit(rect, parent));
        return rect;
    }

    static Vector2 Clamp01(Vector2 v) => new(Math.Clamp(float.IsFinite(v.X) ? v.X : 0f, 0f, 1f), Math.Clamp(float.IsFinite(v.Y) ? v.Y : 0f, 0f, 1f));
    static Vector2 Finite(Vector2 v) => new(float.IsFinite(v.X) ? v.X : 0f, float.IsFinite(v.Y) ? v.Y : 0f);
}

/// <summary>
/// How a <see cref="UIElement.FitInParent"/> box maps the rects laid out inside it to where they are drawn:
/// scaled by <see cref="K"/> and moved by <see cref="Offset"/> (both in canvas units).
/// </summary>
public readonly record struct UISqueeze(Vector2 Offset, float K)
{
    public static readonly UISqueeze None = new(Vector2.Zero, 1f);

    public UIRect Apply(UIRect r) => new(r.X * K + Offset.X, r.Y * K + Offset.Y, r.Width * K, r.Height * K);

    /// <summary>This mapping applied after <paramref name="inner"/>.</summary>
    public UISqueeze Then(UISqueeze inner) => new(inner.Offset * K + Offset, inner.K * K);

    /// <summary>What makes <paramref name="box"/> fit inside <paramref name="parent"/> less the margin: smaller about its
    /// centre, then moved in where it still sticks out (nothing when it fits already).</summary>
    public static UISqueeze Fit(UIRect box, UIRect parent)
    {
        float m = UIElement.FitMargin;
        float roomW = Math.Max(1f, parent.Width - 2f * m), roomH = Math.Max(1f, parent.Height - 2f * m);
        float k = Math.Min(1f, Math.Min(box.Width > 0 ? roomW / box.Width : 1f, box.Height > 0 ? roomH / box.Height : 1f));
        var c = box.Center;
        var moved = new Vector2(c.X * (1f - k), c.Y * (1f - k));
        var drawn = new UIRect(box.X * k + moved.X, box.Y * k + moved.Y, box.Width * k, box.Height * k);
        float dx = Inside(drawn.X, drawn.XMax, parent.X + m, parent.XMax - m);
        float dy = Inside(drawn.Y, drawn.YMax, parent.Y + m, parent.YMax - m);
        if (k >= 1f) return None;
        return new UISqueeze(moved + new Vector2(dx, dy), k);

        static float Inside(float lo, float hi, float min, float max) => lo < min ? Math.Min(min - lo, Math.Max(0f, max - hi)) : hi > max ? -Math.Min(hi - max, Math.Max(0f, lo - min)) : 0f;
    }
}

/// <summary>Layout conveniences for scene builders; each returns the element so calls chain.</summary>
public static class UILayoutExtensions
{
    /// <summary>See <see cref="UIElement.SetPlacement"/>.</summary>
    public static T Place<T>(this T element, Anchor anchor, Vector2 offset, Vector2 size) where T : UIElement
    {
        element.SetPlacement(anchor, offset, size);
        return element;
    }

    public static T Place<T>(this T element, Anchor anchor, float x, float y, float width, float height) where T : UIElement =>
        element.Place(anchor, new Vector2(x, y), new Vector2(width, height));

    /// <summary>Fills the parent less margins (all four equal when only one is given).</summary>
    public static T Fill<T>(this T element, float margin = 0f) where T : UIElement
    {
        element.SetMargins(margin, margin, margin, margin);
        return element;
    }

    public static T Fill<T>(this T element, float left, float top, float right, float bottom) where T : UIElement
    {
        element.SetMargins(left, top, right, bottom);
        return element;
    }
}

using System.Numerics;

namespace Ironmaul.Platform;

/// <summary>
/// A screen-space canvas: the UI elements below its object are laid out in canvas units, which map to
/// window pixels by one uniform scale. Canvases draw by <see cref="SortOrder"/> (higher on top; equal
/// orders in the order they became active). The canvas's rect is the whole window, origin top-left, y down.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1280, 720);

    public int SortOrder { get; set; }
    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.Fit;
    /// <summary>Only for <see cref="CanvasScaleMode.MatchWidthOrHeight"/>: 0 follows the width, 1 the height.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>
    /// The least room, in canvas units, this canvas's layout needs; the player's UI scale sizes the canvas and
    /// grows it only while it keeps this much room. Null (a screen laid out to fill its reference area, like a
    /// menu, which would come apart smaller or bigger): the UI scale leaves it at its size.
    /// </summary>
    public Vector2? MinimumSize { get; set; }

    internal int activationSerial;

    /// <summary>Pixels per canvas unit for a window of this size, with the player's UI scale.</summary>
    public float ScaleFor(Vector2 screenSize)
    {
        float fit = FitScaleFor(screenSize);
        if (MinimumSize is not Vector2 need) return fit;
        float player = Owner?.Engine.UI.Scale ?? 1f;
        if (player <= 1f) return fit * player;
        var room = new Vector2(Math.Max(1f, screenSize.X), Math.Max(1f, screenSize.Y)) / fit;
        float most = Math.Min(need.X > 0 ? room.X / need.X : player, need.Y > 0 ? room.Y / need.Y : player);
        return fit * Math.Clamp(most, 1f, player);
    }

    /// <summary>Pixels per canvas unit for a window of this size as the reference size alone gives it.</summary>
    public float FitScaleFor(Vector2 screenSize)
    {
        var reference = ReferenceResolution;
        float rw = reference.X > 0 ? reference.X : DefaultReferenceResolution.X;
        float rh = reference.Y > 0 ? reference.Y : DefaultReferenceResolution.Y;
        // A minimised window reports 0×0; keep the scale positive so pointer mapping never divides by zero.
        float w = Math.Max(1f, Finite(screenSize.X)), h = Math.Max(1f, Finite(screenSize.Y));
        float sx = w / rw, sy = h / rh;
        if (ScaleMode == CanvasScaleMode.MatchWidthOrHeight)
        {
            float m = Math.Clamp(Finite(MatchWidthOrHeight), 0f, 1f);
            return MathF.Pow(2f, MathF.Log2(sx) * (1 - m) + MathF.Log2(sy) * m);
        }
        return Math.Min(sx, sy);
        static float Finite(float v) => float.IsFinite(v) ? v : 0f;
    }

    /// <summary>The canvas size in canvas units for a window of this size.</summary>
    public Vector2 SizeFor(Vector2 screenSize)
    {
        float s = ScaleFor(screenSize);
        return new Vector2(Math.Max(1f, screenSize.X), Math.Max(1f, screenSize.Y)) / s;
    }

    /// <summary>Scale for the engine's current window.</summary>
    public float Scale => ScaleFor(Engine.Input.ScreenSize);
    /// <summary>Size in canvas units for the engine's current window.</summary>
    public Vector2 Size => SizeFor(Engine.Input.ScreenSize);

    protected internal override void OnActivate() => Engine.UI.AddCanvas(this);
    protected internal override void OnDeactivate() => Engine.UI.RemoveCanvas(this);

    /// <summary>A new root object carrying a canvas (for scene builders).</summary>
    public static Canvas Create(Scene scene, string name = "Canvas", int sortOrder = 0)
    {
        var c = scene.CreateObject(name).AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }
}

using System.Numerics;

namespace Ironmaul.Platform;

/// <summary>
/// A polyline drawn as a flat strip: points, widths at both ends, colours at both ends and a material.
/// Points are world positions, or positions relative to the object when <see cref="UseWorldSpace"/> is off.
/// </summary>
public sealed class LineRenderer : Behaviour
{
    Vector3[] points = new Vector3[2];
    int count = 2;
    bool warnedRange;

    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    /// <summary>Sets both widths.</summary>
    public float Width { get => StartWidth; set { StartWidth = value; EndWidth = value; } }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    /// <summary>Sets both colours.</summary>
    public Color Color { get => StartColor; set { StartColor = value; EndColor = value; } }
    public bool UseWorldSpace { get; set; } = true;
    public Material Material { get; set; } = new();

    public int PositionCount
    {
        get => count;
        set
        {
            value = Math.Max(0, value);
            if (value > points.Length) Array.Resize(ref points, Math.Max(value, points.Length * 2));
            for (int i = count; i < value; i++) points[i] = default;
            count = value;
        }
    }

    /// <summary>The points as set (in the line's space).</summary>
    public ReadOnlySpan<Vector3> Positions => points.AsSpan(0, count);

    /// <summary>Sets point <paramref name="index"/>; an index outside the count is ignored with one warning.</summary>
    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)count)
        {
            if (!warnedRange && Owner != null)
                Log.Warning($"line renderer: point {index} is outside its {count} points", this);
            warnedRange = true;
            return;
        }
        points[index] = position;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)count ? points[index] : default;

    /// <summary>Replaces all points (and the count).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(points);
    }

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        var p = GetPosition(index);
        return UseWorldSpace || Owner == null ? p : Vector3.Transform(p, Transform.LocalToWorld);
    }

    /// <summary>Width at <paramref name="t"/> 0..1 along the line.</summary>
    public float WidthAt(float t) => StartWidth + (EndWidth - StartWidth) * Math.Clamp(t, 0f, 1f);
    public Color ColorAt(float t) => Color.Lerp(StartColor, EndColor, t);

    protected internal override void OnActivate() => Engine.Effects.Lines.Add(this);
    protected internal override void OnDeactivate() => Engine.Effects.Lines.Remove(this);
}

namespace Ironmaul.Platform;

/// <summary>
/// How much the renderer draws, from the player's Quality option: the share of the window's pixels the 3D
/// view is drawn at (the UI always at full size), blob shadows, how many of each emitter's particles,
/// and how far away things are still drawn (the fog hides what drops out).
/// </summary>
public sealed record RenderQuality(string Name, float RenderScale, bool BlobShadows, int ParticleStep, float DrawDistance)
{
    public static readonly RenderQuality Low = new("Low", 0.5f, false, 2, 220f);
    public static readonly RenderQuality Medium = new("Medium", 0.75f, true, 1, 320f);
    public static readonly RenderQuality High = new("High", 1f, true, 1, float.PositiveInfinity);

    /// <summary>The levels in the option's order, lowest first.</summary>
    public static readonly RenderQuality[] Levels = { Low, Medium, High };
}

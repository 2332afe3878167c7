using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>The game's skies: the day and the night a gameplay scene alternates between, and the day of the other scenes.</summary>
public static class EnvironmentLooks
{
    /// <summary>A bright, clear day: warm sun, light blue sky and a little haze.</summary>
    public static readonly EnvironmentLook Day = new(
        LightDirection: new(-0.45f, -1f, 0.35f),
        Light: new(0.82f, 0.79f, 0.72f),
        Ambient: new(0.46f, 0.48f, 0.54f),
        SkyTop: new(0.32f, 0.52f, 0.86f),
        SkyHorizon: new(0.70f, 0.80f, 0.92f),
        FogDensity: 0.006f);

    /// <summary>A dark blue night under a cool moon; the street lights glow against it.</summary>
    public static readonly EnvironmentLook Night = new(
        LightDirection: new(0.3f, -1f, -0.5f),
        Light: new(0.36f, 0.42f, 0.62f),
        Ambient: new(0.18f, 0.20f, 0.32f),
        SkyTop: new(0.02f, 0.03f, 0.10f),
        SkyHorizon: new(0.10f, 0.13f, 0.26f),
        FogDensity: 0.012f);
}

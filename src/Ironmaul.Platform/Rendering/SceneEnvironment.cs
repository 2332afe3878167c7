using System.Numerics;

namespace Ironmaul.Platform;

/// <summary>A light, sky and fog setting an environment can take (<see cref="SceneEnvironment.Use"/>): the game's day, its night.</summary>
public sealed record EnvironmentLook(Vector3 LightDirection, Color Light, Color Ambient, Color SkyTop, Color SkyHorizon, float FogDensity);

/// <summary>
/// Light, sky and fog of a scene: one directional light plus ambient. The last enabled environment that
/// became active is the one in force; with none, the renderer uses the default values (the day).
/// </summary>
public sealed class SceneEnvironment : Behaviour
{
    /// <summary>The direction the light travels (normalised when drawn).</summary>
    public Vector3 LightDirection { get; set; } = new(-0.45f, -1f, 0.35f);
    public Color LightColor { get; set; } = new(0.82f, 0.79f, 0.72f);
    public Color AmbientColor { get; set; } = new(0.46f, 0.48f, 0.54f);
    public Color FogColor { get; set; } = new(0.70f, 0.80f, 0.92f);
    /// <summary>Exponential-squared fog per metre; used when <see cref="FogEnd"/> is not above <see cref="FogStart"/>.</summary>
    public float FogDensity { get; set; } = 0.006f;
    /// <summary>Linear fog from this distance...</summary>
    public float FogStart { get; set; }
    /// <summary>...to full fog at this one (0: exponential fog instead).</summary>
    public float FogEnd { get; set; }
    public Color SkyTopColor { get; set; } = new(0.32f, 0.52f, 0.86f);
    public Color SkyHorizonColor { get; set; } = new(0.70f, 0.80f, 0.92f);

    /// <summary>Takes a look's light, sky and fog (fog the colour of the horizon, exponential).</summary>
    public void Use(EnvironmentLook look)
    {
        ArgumentNullException.ThrowIfNull(look);
        LightDirection = look.LightDirection;
        LightColor = look.Light;
        AmbientColor = look.Ambient;
        SkyTopColor = look.SkyTop;
        SkyHorizonColor = look.SkyHorizon;
        FogColor = look.SkyHorizon;
        FogDensity = look.FogDensity;
        FogStart = 0; FogEnd = 0;
    }

    /// <summary>Adds an environment in <paramref name="look"/> to an object.</summary>
    public static SceneEnvironment Add(SceneObject on, EnvironmentLook look)
    {
        var e = on.AddComponent<SceneEnvironment>();
        e.Use(look);
        return e;
    }

    /// <summary>The environment in force for an engine, or null when the scene has none.</summary>
    public static SceneEnvironment? Current(Engine engine)
    {
        return engine.Rendering.Environments.Last;
    }

    protected internal override void OnActivate() => Engine.Rendering.Environments.Add(this);
    protected internal override void OnDeactivate() => Engine.Rendering.Environments.Remove(this);
}

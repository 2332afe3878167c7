using System.Numerics;

namespace Ironmaul.Platform;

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

    /// <summary>A bright, clear day: warm sun, light blue sky and a little haze.</summary>
    public void UseDayLook()
    {
        var e = this;
        e.LightDirection = new Vector3(-0.45f, -1f, 0.35f);
        e.LightColor = new Color(0.82f, 0.79f, 0.72f);
        e.AmbientColor = new Color(0.46f, 0.48f, 0.54f);
        e.SkyTopColor = new Color(0.32f, 0.52f, 0.86f);
        e.SkyHorizonColor = new Color(0.70f, 0.80f, 0.92f);
        e.FogColor = e.SkyHorizonColor;
        e.FogDensity = 0.006f;
        e.FogStart = 0; e.FogEnd = 0;
    }

    /// <summary>A dark blue night under a cool moon, with lit street lights.</summary>
    public void UseNightLook()
    {
        var e = this;
        e.LightDirection = new Vector3(0.3f, -1f, -0.5f);
        e.LightColor = new Color(0.36f, 0.42f, 0.62f);
        e.AmbientColor = new Color(0.18f, 0.20f, 0.32f);
        e.SkyTopColor = new Color(0.02f, 0.03f, 0.10f);
        e.SkyHorizonColor = new Color(0.10f, 0.13f, 0.26f);
        e.FogColor = e.SkyHorizonColor;
        e.FogDensity = 0.012f;
        e.FogStart = 0; e.FogEnd = 0;
    }

    /// <summary>Adds a day environment to an object.</summary>
    public static SceneEnvironment Day(SceneObject on)
    {
        var e = on.AddComponent<SceneEnvironment>();
        e.UseDayLook();
        return e;
    }

    /// <summary>Adds a night environment to an object (materials with emission on glow against it).</summary>
    public static SceneEnvironment Night(SceneObject on)
    {
        var e = on.AddComponent<SceneEnvironment>();
        e.UseNightLook();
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

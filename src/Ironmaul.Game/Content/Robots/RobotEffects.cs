using Ironmaul.Platform;

namespace Ironmaul.Game.Content;

/// <summary>The effects the hero's strikes leave, built once per scene and cloned where a strike lands.</summary>
public static partial class Robots
{
    static SceneObject ImpactTemplate(Scene scene, string name, Color colour, int particles, float radius, float force)
    {
        return TemplateRegistry.Of(scene).Get(name, s =>
        {
            var fx = s.CreateObject(name);
            var e = fx.AddComponent<ParticleEmitter>();
            e.PlayOnAwake = false;
            e.Looping = false;
            // Room for one strike's burst: the clones are kept, and so is their buffer.
            e.MaxParticles = particles + 8;
            e.Shape = EmitterShape.Hemisphere;
            e.ShapeRadius = 0.4f;
            e.StartSpeed = radius * 1.4f;
            e.SpeedVariation = 0.5f;
            e.StartSize = 0.35f;
            e.EndSizeScale = 2.2f;
            e.Lifetime = 0.7f;
            e.LifetimeVariation = 0.3f;
            e.GravityModifier = 0.6f;
            e.Drag = 2f;
            e.StartColor = colour;
            e.EndColor = colour.WithAlpha(0f);
            var impact = fx.AddComponent<HeroImpact>();
            impact.Particles = particles;
            impact.Radius = radius;
            impact.Force = force;
            // One strike's effect at a time, now and then two as one fades.
            s.Engine.KeepPooled(fx, 2);
            return fx;
        });
    }

    static SceneObject SparkTemplate(Scene scene)
    {
        const string name = "Hammer Spark Fx";
        return TemplateRegistry.Of(scene).Get(name, s =>
        {
            var fx = s.CreateObject(name);
            var e = fx.AddComponent<ParticleEmitter>();
            e.PlayOnAwake = false;
            e.Looping = false;
            e.MaxParticles = 32;
            e.Shape = EmitterShape.Sphere;
            e.StartSpeed = 4f;
            e.SpeedVariation = 0.6f;
            e.StartSize = 0.12f;
            e.EndSizeScale = 0.3f;
            e.Lifetime = 0.4f;
            e.GravityModifier = 1f;
            e.StartColor = Color.FromHex("#fff1a8");
            e.EndColor = Color.FromHex("#ff8a3d").WithAlpha(0f);
            e.Additive = true;
            fx.AddComponent<HeroBurst>().Life = 0.8f;
            // A swing through a crowd lights a spark per limb struck: a ring of soldiers takes a score at once.
            s.Engine.KeepPooled(fx, 32);
            return fx;
        });
    }
}

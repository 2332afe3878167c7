using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Content;

public static partial class Soldiers
{
    // ---- shared templates (one set per scene) ----
    public sealed record Templates(SceneObject Bullet, SceneObject MuzzleFlash, SceneObject StandFx, SceneObject DeathFx);

    // Clones made ready per scene: about as many as a crowd or a vehicle-filled street has out at once.
    const int PooledBullets = 48, PooledFlashes = 16, PooledDust = 32, PooledSmoke = 16;

    const string BulletName = "Enemy Bullet", FlashName = "Muzzle Flash", StandName = "Stand Up Dust", DeathName = "Death Smoke";

    /// <summary>The scene's soldier effects, built on the first ask.</summary>
    public static Templates TemplatesOf(Scene scene)
    {
        var registry = TemplateRegistry.Of(scene);
        if (!registry.Contains(BulletName)) BuildTemplates(scene, registry);
        return new Templates(registry[BulletName], registry[FlashName], registry[StandName], registry[DeathName]);
    }

    static void BuildTemplates(Scene scene, TemplateRegistry registry)
    {
        scene.Engine.Physics.IgnoreLayerCollision(GameLayers.Bullet, GameLayers.Bullet);
        scene.Engine.Physics.IgnoreLayerCollision(GameLayers.Soldier, GameLayers.Soldier);
        var root = scene.CreateObject("Soldier Templates");
        root.SetActive(false);

        var bullet = root.CreateChild(BulletName);
        bullet.Tag = GameTags.EnemyWeapon;
        bullet.Layer = GameLayers.Bullet;
        bullet.Transform.LocalScale = new Vector3(0.2f, 0.2f, 0.2f);
        var r = bullet.AddComponent<MeshRenderer>();
        r.Mesh = MeshKind.Sphere;
        r.Material.Color = Color.FromHex("#ffd34d");
        r.Material.SetColor("_EmissionColor", Color.FromHex("#ffb000") * 2f);
        r.Material.EnableKeyword("_EMISSION");
        bullet.AddComponent<SphereCollider>().Radius = 0.5f;
        var rb = bullet.AddComponent<RigidBody>();
        rb.Mass = 0.05f;
        rb.UseGravity = false;
        bullet.AddComponent<damageGiver>().DamageToGive = BulletDamage;
        bullet.AddComponent<DestroyBullet>();
        bullet.AddComponent<BulletWhizz>();
        // A bullet that meets nothing would fly on for ever.
        bullet.AddComponent<DestroyParticle>().delay = 4f;

        var flash = root.CreateChild(FlashName);
        var fe = Burst(flash, Color.FromHex("#fff2a8"), Color.FromHex("#ff7a00").WithAlpha(0f), 0.15f, 6f, 0.12f, 14);
        fe.ConeAngle = 18f;
        Sound(flash, SoundBank.Shot, 0.7f);
        flash.AddComponent<DestroyParticle>().delay = 0.4f;

        var stand = root.CreateChild(StandName);
        var se = Burst(stand, Color.FromHex("#d8cbb0"), Color.FromHex("#b8ab90").WithAlpha(0f), 0.7f, 2.5f, 0.35f, 24);
        se.Shape = EmitterShape.Hemisphere;
        se.EndSizeScale = 2.2f;
        se.Drag = 2f;
        Sound(stand, SoundBank.StandUp, 0.5f);
        // Lives longer than the stand-up delay, so one rest schedules one stand-up.
        stand.AddComponent<DestroyParticle>().delay = 2f;

        var death = root.CreateChild(DeathName);
        var de = Burst(death, Color.FromHex("#ff5a3c"), Color.FromHex("#3a3a3a").WithAlpha(0f), 1.1f, 4f, 0.3f, 40);
        de.Shape = EmitterShape.Sphere;
        de.EndSizeScale = 3f;
        de.Drag = 1.5f;
        de.GravityModifier = -0.2f;
        Sound(death, SoundBank.Explosion, 0.6f);
        death.AddComponent<DestroyParticle>().delay = 2.5f;

        registry.Add(BulletName, bullet);
        registry.Add(FlashName, flash);
        registry.Add(StandName, stand);
        registry.Add(DeathName, death);

        // Spawned by the dozen in a fight: their clones are kept and reused, enough for a busy street or
        // a crowd made at once, so play itself makes none.
        var engine = scene.Engine;
        engine.KeepPooled(bullet, PooledBullets);
        engine.KeepPooled(flash, PooledFlashes);
        engine.KeepPooled(stand, PooledDust);
        engine.KeepPooled(death, PooledSmoke);
    }

    static ParticleEmitter Burst(SceneObject o, Color from, Color to, float lifetime, float speed, float size, int count)
    {
        var e = o.AddComponent<ParticleEmitter>();
        e.Looping = false;
        e.Duration = 0.1f;
        e.Rate = count / 0.1f;
        // Room for the one burst and a little over: the clones are kept, and so is their buffer.
        e.MaxParticles = count + 8;
        e.Lifetime = lifetime;
        e.LifetimeVariation = 0.3f;
        e.StartSpeed = speed;
        e.SpeedVariation = 0.4f;
        e.StartSize = size;
        e.StartColor = from;
        e.EndColor = to;
        e.Additive = true;
        return e;
    }

    static void Sound(SceneObject o, AudioClip clip, float volume)
    {
        var a = o.AddComponent<AudioSource>();
        a.Clip = clip;
        a.Volume = volume;
        a.SpatialBlend = 1f;
        a.MinDistance = 4f;
        a.PlayOnAwake = true;
    }
}

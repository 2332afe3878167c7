using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Content;

/// <summary>
/// Puts real soldiers into the gameplay districts: the level controller's five enemy groups, the enemies
/// of every mission (one mission driven by the variant controller) and the intro squad.
/// </summary>
public static class EnemyPlacement
{
    /// <summary>Which soldiers of each squad carry a gun (by place in the squad).</summary>
    static readonly SoldierKind[][] GroupKinds =
    {
        new[] { SoldierKind.Fighter, SoldierKind.Fighter, SoldierKind.Fighter },
        new[] { SoldierKind.Fighter, SoldierKind.Shooter, SoldierKind.Fighter },
        new[] { SoldierKind.Shooter, SoldierKind.Fighter, SoldierKind.Fighter },
        new[] { SoldierKind.Fighter, SoldierKind.Fighter, SoldierKind.Shooter },
        new[] { SoldierKind.Fighter, SoldierKind.Shooter, SoldierKind.Shooter },
    };

    /// <summary>The mission (0-based) whose enemies use <see cref="CharacterShooterAI"/>.</summary>
    public const int VariantMission = 3;

    /// <summary>
    /// The five groups under "Enemies": each child "Soldier g-i" holds one soldier's controller and body,
    /// so activating the child activates both. Groups and children start inactive.
    /// </summary>
    public static List<SceneObject> FillGroups(SceneObject parent, DistrictLayout layout)
    {
        var scene = parent.Scene;
        var root = parent.CreateChild("Enemies");
        var groups = new List<SceneObject>();
        for (int g = 0; g < layout.EnemyGroups.Length; g++)
        {
            var group = root.CreateChild("Enemy Group " + g);
            var spots = layout.EnemyGroups[g];
            var centre = spots.Aggregate(Vector3.Zero, (a, b) => a + b) / spots.Length;
            for (int i = 0; i < spots.Length; i++)
            {
                var slot = group.CreateChild($"Soldier {g}-{i + 1}", spots[i]);
                var kind = GroupKinds[g % GroupKinds.Length][i % 3];
                // Squads stand back to back, watching the streets around them.
                float heading = Heading(spots[i] - centre);
                _ = kind == SoldierKind.Shooter
                    ? Soldiers.BuildShooter(scene, spots[i], slot.Transform, "Shooter", heading)
                    : Soldiers.BuildFighter(scene, spots[i], slot.Transform, "Soldier", heading);
                // The first two of a squad carry an icon item; level 6 hides only their markers.
                if (i < 2) slot.AddComponent<MinimapIconItem>();
                slot.SetActive(false);
            }
            group.SetActive(false);
            groups.Add(group);
        }
        return groups;
    }

    /// <summary>
    /// Ten missions of one to three soldiers each (every second soldier of a mission a shooter) under
    /// "Mission Squads", all inactive, plus the intro squad, active and standing still for the camera.
    /// The variant soldiers chase <paramref name="variantTarget"/>.
    /// </summary>
    public static (List<Mission> missions, List<AIObject> intro) FillMissions(Scene scene, DistrictLayout layout, Transform? variantTarget)
    {
        var root = scene.CreateObject("Mission Squads");
        var spots = layout.MissionEnemies;
        var missions = new List<Mission>();
        int next = 0;
        for (int m = 0; m < MissionTexts.Length; m++)
        {
            var mission = new Mission { name = "Mission " + (m + 1), Description = MissionTexts[m], missionImg = "mission_" + (m + 1) };
            int count = 1 + m % 3;
            for (int k = 0; k < count; k++)
            {
                var at = spots[next++ % spots.Length] + new Vector3(k * 1.5f, 0f, 0f);
                string name = $"Mission {m + 1} Gangster {k + 1}";
                float heading = Heading(layout.HeroStart - at);
                var s = m == VariantMission ? Soldiers.BuildVariant(scene, at, variantTarget, root.Transform, name, heading)
                    : k % 2 == 1 ? Soldiers.BuildShooter(scene, at, root.Transform, name, heading)
                    : Soldiers.BuildFighter(scene, at, root.Transform, name, heading);
                s.SetActive(false);
                mission.AIs.Add(s.ToAIObject());
            }
            missions.Add(mission);
        }
        var intro = new List<AIObject>();
        for (int i = 0; i < layout.IntroEnemies.Length; i++)
        {
            var at = layout.IntroEnemies[i];
            var s = (i % 2 == 0 ? Soldiers.BuildFighter(scene, at, root.Transform, $"Intro Gangster {i + 1}", Heading(layout.HeroStart - at))
                : Soldiers.BuildShooter(scene, at, root.Transform, $"Intro Gangster {i + 1}", Heading(layout.HeroStart - at)))
                .WithAlert(0f);
            if (s.Controller.GetComponent<ShootingAI>() is { } gun) gun.Enabled = false;
            // Props of the intro, not targets: kept off the minimap.
            s.Controller.Transform.Find("Minimap Marker")?.Owner.SetActive(false);
            intro.Add(s.ToAIObject());
        }
        return (missions, intro);
    }

    static float Heading(Vector3 towards) =>
        towards.X * towards.X + towards.Z * towards.Z < 1e-6f ? 0f : MathF.Atan2(towards.X, towards.Z) * MathX.Rad2Deg;

    static readonly string[] MissionTexts =
    {
        "Stop the gang at the south gate", "Clear the market street", "Break up the hideout",
        "Chase the getaway crew", "Hold the crossing", "Take back the depot",
        "Sweep the back alleys", "Free the bridge", "Corner the lieutenants", "Bring down the boss",
    };
}

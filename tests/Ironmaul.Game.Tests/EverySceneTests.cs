using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Tests;

/// <summary>
/// Every scene of the build, new ones included as soon as they are in the catalogue: ten seconds
/// headless with a player pressing Play, walking and striking, and not one exception, logged error or
/// object flung to a pose that is not a number.
/// </summary>
public class EverySceneTests
{
    public static TheoryData<string> Scenes()
    {
        var names = new TheoryData<string>();
        foreach (var e in GameCatalogue.Create().Entries) names.Add(e.Name);
        return names;
    }

    const string Play = """
        at 0.5 click "Play"
        at 1 axis Vertical 1 2
        at 3.2 press hit2
        at 3.6 press hit2
        at 4 axis Horizontal 1 1.5
        at 6 press Kick
        at 7 axis Vertical -1 1.5
        at 9 press hit1
        """;

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_scene_runs_ten_seconds_without_an_error_or_a_broken_pose(string scene)
    {
        LevelFixture.ResetStatics();
        var options = new HeadlessHostOptions { Catalogue = GameCatalogue.Create(), Seed = 3 };
        options.Services.Add(new GameOptions());
        using var host = new HeadlessHost(options);
        host.Load(scene);
        host.Script = InputScript.ParseOrThrow(Play);
        host.Step(600);

        var errors = host.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).Take(3);
        Assert.True(host.Log.ErrorCount == 0, $"\"{scene}\" logged {host.Log.ErrorCount} errors: {string.Join(" | ", errors)}");
        Assert.Equal(0, host.Engine.ExceptionCount);
        var broken = host.Scene.AllObjects()
            .Where(o => !Finite(o.Transform.Position) || !Finite(o.Transform.Rotation) || !Finite(o.Transform.LocalScale))
            .Select(o => o.Name).Take(5).ToList();
        Assert.True(broken.Count == 0, $"\"{scene}\" has objects with poses that are not numbers: {string.Join(", ", broken)}");
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}

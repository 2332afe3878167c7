using Ironmaul.Game;
using Ironmaul.Platform;

namespace Ironmaul.Bench;

/// <summary>
/// The weapon showcase headless: the camera visits every station in turn (each arrival demo plays), then
/// frames are timed at rest while every weapon visited keeps its loops running, and while the weapon at
/// the station fires (the fire key held).
/// </summary>
public sealed class ShowcaseBench : IBench
{
    public string Name => "showcase";

    public int Run(string[] args)
    {
        const float dt = 1f / 60f;
        const int frames = 1200;
        using var host = new HeadlessHost(new HeadlessHostOptions { Catalogue = GameCatalogue.Create(), Log = new Log { WriteToConsole = false } });
        host.Load(Game.Content.ShowcaseScene.Name);
        var glide = waypoints.instance!;
        for (int k = 0; k < waypoints.StationCount; k++)
        {
            glide.GoTo(k);
            host.Step(240);
        }
        glide.GoTo(2);    // the gatling: a rotor, flashes and a looping sound
        host.Step(240);

        var (rest, restAlloc) = Stats.TimeFrames(host.Engine, frames, dt);
        host.Input.SetKey(ShowcaseMoves.FireKey, true);
        var (firing, fireAlloc) = Stats.TimeFrames(host.Engine, frames, dt);
        host.Input.SetKey(ShowcaseMoves.FireKey, false);

        Console.WriteLine($"objects: {host.Scene.AllObjects().Count()}");
        Console.WriteLine($"rest_frame_ms_median: {Stats.Median(rest):0.000} ms");
        Console.WriteLine($"rest_alloc_bytes_per_frame: {restAlloc / frames} B");
        Console.WriteLine($"firing_frame_ms_median: {Stats.Median(firing):0.000} ms");
        Console.WriteLine($"firing_alloc_bytes_per_frame: {fireAlloc / frames} B");
        Console.WriteLine($"exceptions: {host.Engine.ExceptionCount}");
        return 0;
    }
}

using System.Text.Json.Nodes;
using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// Adds to the run report's "game" section, per vehicle kind, how many vehicles are active (driving or
/// flying), how many have been destroyed and how many of those the level has counted.
/// </summary>
public class VehicleReport : Behaviour
{
    public List<SceneObject> tanks = new(), helicopters = new(), cars = new();
    Func<JsonNode?>? wrapped, mine;

    // Wrapped in the first frame step, after every first-frame call: the hero's part of the section is
    // then already in, and this wrapper is the outermost one, handed back first when the scene goes.
    protected override void OnFrame()
    {
        if (mine != null) return;
        var sections = Engine.ReportSections;
        sections.TryGetValue("game", out wrapped);
        mine = () =>
        {
            var node = wrapped?.Invoke() ?? new JsonObject();
            if (node is JsonObject o) o["vehicles"] = Vehicles();
            return node;
        };
        sections["game"] = mine;
    }

    protected override void OnDestroyed()
    {
        var sections = Engine.ReportSections;
        if (mine == null || !sections.TryGetValue("game", out var s) || s != mine) return;
        if (wrapped != null && GameHandler.handler.Exists()) sections["game"] = wrapped;
        else sections.Remove("game");
    }

    public JsonObject Vehicles() => new()
    {
        ["tanks"] = Kind(tanks),
        ["helicopters"] = Kind(helicopters),
        ["cars"] = Kind(cars),
    };

    /// <summary>Counts of one kind: (active, destroyed, counted).</summary>
    public static (int active, int destroyed, int counted) Count(List<SceneObject> list)
    {
        int active = 0, destroyed = 0, counted = 0;
        foreach (var v in list)
        {
            if (!v.Exists()) continue;
            var ai = v.GetComponent<VehicleAI>();
            if (ai == null) continue;
            if (ai.IsWrecked) destroyed++;
            else if (v.ActiveInHierarchy) active++;
            var mark = ai.BodyColor;
            if (mark != null && mark.isDestroy && !mark.once) counted++;
        }
        return (active, destroyed, counted);
    }

    static JsonObject Kind(List<SceneObject> list)
    {
        var (a, d, c) = Count(list);
        return new JsonObject { ["active"] = a, ["destroyed"] = d, ["counted"] = c };
    }
}

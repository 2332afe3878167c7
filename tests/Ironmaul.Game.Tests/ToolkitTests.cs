/*
 * Tests the tables of ModelPart rows that bodies are built from, and the registry that keeps one
 * hidden template of a name per scene. Model.Build turns a table into objects looked up by name,
 * and the tests read parents, positions, renderers and colliders back from them. Several tests
 * share the Arm table, so variants are made as new tables and the first is checked to be
 * unchanged. Tests that need a scene take a fresh one from Scene().
 */
using System.Numerics;
using Ironmaul.Game.Content;
using Ironmaul.Platform;

namespace Ironmaul.Game.Tests;

public class ToolkitTests
{
    /// <summary>
    /// The callback hands the scene out through a captured local, so this relies on LoadNow running
    /// it before returning. Each call makes its own engine, so two calls give two unrelated scenes.
    /// </summary>
    static Scene Scene()
    {
        var e = new Engine(new EngineOptions { Log = new Log { WriteToConsole = false, Capture = true } });
        Scene s = null!;
        e.LoadNow(new SceneEntry("Toolkit", 0, scene => s = scene));
        return s;
    }

    /// <summary>
    /// Rows name their parent by string and their offsets are relative to it; a row without a
    /// parent hangs from the model's root. Upper Arm and Elbow both hang from Shoulder, and Fist
    /// from Elbow.
    /// </summary>
    static readonly ModelPart[] Arm =
    {
        ModelPart.Joint("Shoulder", new(0.5f, 1.5f, 0f)),
        ModelPart.Mesh("Upper Arm", MeshKind.Cube, new(0f, -0.2f, 0f), new(0.2f, 0.4f, 0.2f), Color.Red, "Shoulder"),
        ModelPart.Joint("Elbow", new(0f, -0.4f, 0f), "Shoulder").Turned(-15f, 0f, 0f),
        ModelPart.Mesh("Fist", MeshKind.Sphere, Vector3.Zero, new(0.2f, 0.2f, 0.2f), Color.Red, "Elbow"),
    };

    [Fact]
    public void A_table_builds_in_order_under_its_parents_and_a_variant_is_the_table_changed_with_with()
    {
        var s = Scene();
        var m = Model.Build(s.CreateObject("Robot"), Arm);
        Assert.Same(m.Root, m.Transform("Elbow").Parent!.Parent!.Owner);
        // Shoulder at (0.5, 1.5, 0) plus the Elbow offset (0, -0.4, 0) gives y 1.1; the Elbow's
        // own turn of -15 degrees does not shift it.
        Assert.Equal(new Vector3(0.5f, 1.1f, 0f), m.Transform("Elbow").Position);
        Assert.Equal(MathX.Euler(-15f, 0f, 0f), m.Transform("Elbow").LocalRotation);
        Assert.Null(m["Shoulder"].GetComponent<MeshRenderer>());
        Assert.Equal(MeshKind.Sphere, m["Fist"].GetComponent<MeshRenderer>()!.Mesh);
        Assert.Equal(new[] { "Upper Arm", "Elbow" }, Enumerable.Range(0, 2).Select(i => m.Transform("Shoulder").GetChild(i).Owner.Name));

        // The with expression copies the Fist row and passes the others through as they are, so
        // Arm keeps its red fist.
        var round = Arm.Select(p => p.Name == "Fist" ? p with { Colour = Color.Blue, Collider = PartCollider.Fitted, CastsShadow = true } : p);
        var v = Model.Build(s.CreateObject("Robot 2"), round);
        var fist = v["Fist"];
        Assert.Equal(Color.Blue, fist.GetComponent<MeshRenderer>()!.Material.Color);
        Assert.True(fist.GetComponent<MeshRenderer>()!.CastsBlobShadow);
        Assert.NotNull(fist.GetComponent<SphereCollider>());
        Assert.Equal(Color.Red, m["Fist"].GetComponent<MeshRenderer>()!.Material.Color);   // the first table is untouched
    }

    [Fact]
    public void Parts_hang_from_nodes_built_elsewhere_and_unknown_or_shared_names_are_errors_that_name_them()
    {
        var s = Scene();
        var root = s.CreateObject("Soldier");
        var m = new Model(root).Add(root.CreateChild("Arm R")).Add(root.CreateChild("Arm L"));
        m.Add(ModelPart.Mesh("Sleeve", MeshKind.Capsule, Vector3.Zero, Vector3.One, Color.Red, "Arm R"));
        // A repeated name is accepted when added; only asking for it afterwards throws, because it
        // no longer points to one part.
        m.Add(ModelPart.Mesh("Sleeve", MeshKind.Capsule, Vector3.Zero, Vector3.One, Color.Red, "Arm L"));
        Assert.Equal("Arm R", m["Arm R"].Transform.GetChild(0).Parent!.Owner.Name);
        Assert.Contains("more than one part \"Sleeve\"", Assert.Throws<InvalidOperationException>(() => m["Sleeve"]).Message);
        var e = Assert.Throws<KeyNotFoundException>(() => m.Add(ModelPart.Joint("Hand", Vector3.Zero, "Wrist")));
        Assert.Contains("\"Soldier\" has no part \"Wrist\"", e.Message);
    }

    [Fact]
    public void A_table_variant_changes_and_swaps_rows_in_place_and_refuses_rows_the_table_lacks()
    {
        // Changing runs the function on the named rows only, and Replacing puts any number of rows
        // where the named one stood, so Wrist lands between Elbow and Fist.
        var v = Arm
            .Changing(p => p with { Shape = MeshKind.Cube }, "Upper Arm", "Fist")
            .Replacing("Elbow", ModelPart.Joint("Elbow", new(0f, -0.3f, 0f), "Shoulder"), ModelPart.Joint("Wrist", Vector3.Zero, "Elbow"));
        Assert.Equal(new[] { "Shoulder", "Upper Arm", "Elbow", "Wrist", "Fist" }, v.Select(p => p.Name));
        Assert.All(v.Where(p => p.Shape != null), p => Assert.Equal(MeshKind.Cube, p.Shape));
        Assert.Equal(MeshKind.Sphere, Arm[3].Shape);   // the first table is untouched
        // With no new rows given, Replacing simply removes the named one.
        Assert.DoesNotContain(Arm.Replacing("Fist"), p => p.Name == "Fist");
        Assert.Contains("no row \"Hand\"", Assert.Throws<KeyNotFoundException>(() => Arm.Changing(p => p, "Fist", "Hand")).Message);
        Assert.Throws<KeyNotFoundException>(() => Arm.Replacing("Hand"));
    }

    [Fact]
    public void Every_robot_has_the_first_robots_joints_on_the_same_parents_so_one_set_of_clips_moves_them_all()
    {
        // The clips turn joints by name; a variant that lost or moved a joint would pose a broken body.
        var first = Robots.Designs[0].Body.Where(p => p.Shape == null).ToArray();
        Assert.Contains(first, p => p.Name == "Hand R");
        foreach (var d in Robots.Designs.Skip(1))
        {
            var joints = d.Body.Where(p => p.Shape == null).ToArray();
            // The sequences are compared in order, so joints must also stand in the same table
            // order. Positions are left out, which lets designs differ in proportions.
            Assert.Equal(first.Select(p => (p.Name, p.Parent, p.Rotation)), joints.Select(p => (p.Name, p.Parent, p.Rotation)));
        }
        Assert.Equal(Robots.Names, Robots.Designs.Select(d => d.Name));
    }

    [Fact]
    public void A_template_is_built_once_per_scene_hidden_and_fetched_by_name()
    {
        int builds = 0;
        SceneObject Spark(Scene s) { builds++; return s.CreateObject("Spark"); }
        var a = Scene();
        var first = TemplateRegistry.Of(a).Get("Spark", Spark);
        Assert.Same(first, TemplateRegistry.Of(a).Get("Spark", Spark));
        Assert.Same(first, TemplateRegistry.Of(a)["Spark"]);
        Assert.True(first.IsTemplate);
        Assert.False(first.ActiveSelf);
        Assert.Equal(1, builds);

        var b = Scene();
        Assert.NotSame(first, TemplateRegistry.Of(b).Get("Spark", Spark));
        Assert.Equal(2, builds);
        // The indexer has no builder to fall back on, so an unknown name throws.
        Assert.Contains("no template \"Smoke\"", Assert.Throws<KeyNotFoundException>(() => TemplateRegistry.Of(b)["Smoke"]).Message);
    }
}

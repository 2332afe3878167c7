/*
 * Tests StaticBake, which gathers renderers that have stood still into shared chunks, by repeating
 * the renderer's frame routine without drawing. Frames steps the engine, tracks the active
 * renderers between BeginFrame and EndFrame, and reports which of them came from a chunk. The
 * tests first run enough still frames for baking, then look at chunk membership, order and the
 * Dirty flag. That flag is cleared only at the start of each simulated frame, so what the last
 * frame raised is still there to be checked.
 */
using System.Numerics;
using Ironmaul.Desktop;
using Ironmaul.Platform;

namespace Ironmaul.Game.Tests;

/// <summary>Still props drawn from baked chunks: whatever changes or goes must leave its chunk that frame
/// (the chunk is built again before it is drawn), and only what stands still again is baked again.</summary>
public class StaticBakeTests
{
    [Theory]
    [InlineData("destroyed", false)]
    [InlineData("hidden", false)]
    [InlineData("renderer off", false)]
    [InlineData("moved", true)]
    [InlineData("parent moved", true)]
    [InlineData("recoloured", true)]
    [InlineData("made see-through", false)]
    public void A_baked_prop_that_changes_or_goes_leaves_its_chunk_at_once(string change, bool bakedAgainWhenStill)
    {
        var engine = new Engine(new EngineOptions { Log = new Log { WriteToConsole = false } });
        MeshRenderer prop = null!, neighbour = null!, ball = null!;
        engine.LoadNow(new SceneEntry("street", 0, scene =>
        {
            var street = scene.CreateObject("Street");
            prop = Cube(street, new Vector3(2f, 0.5f, 3f));
            neighbour = Cube(street, new Vector3(5f, 0.5f, 3f));
            ball = Cube(street, new Vector3(8f, 0.5f, 3f));
            ball.Mesh = MeshKind.Sphere;
        }));
        var bake = new StaticBake();
        // One frame more than the still count, so that everything able to bake has done so before
        // anything is changed.
        Frames(engine, bake, StaticBake.StillFramesToBake + 1);
        var chunk = ChunkOf(bake, prop);
        Assert.NotNull(chunk);
        Assert.Same(chunk, ChunkOf(bake, neighbour));
        Assert.Null(ChunkOf(bake, ball));              // round: stays an instance, lit per pixel

        switch (change)
        {
            case "destroyed": engine.Destroy(prop.Owner); break;
            case "hidden": prop.Owner.SetActive(false); break;
            case "renderer off": prop.Enabled = false; break;
            case "moved": prop.Transform.Position += new Vector3(0f, 0f, 0.5f); break;
            // Moves the street itself, so the neighbour and the ball shift as well although their
            // own local positions stay the same.
            case "parent moved": prop.Transform.Parent!.Position += new Vector3(1f, 0f, 0f); break;
            case "recoloured": prop.Material.Color = Color.Red; break;
            case "made see-through": prop.Material.Color = Color.White.WithAlpha(0.4f); break;
        }
        var fromChunk = Frames(engine, bake, 1);
        Assert.Null(ChunkOf(bake, prop));
        Assert.DoesNotContain(prop, chunk!.Members);
        Assert.True(chunk.Dirty, "the chunk that held it must be built again before this frame is drawn");
        // A renderer that was not tracked is missing from the result and also reads as false, so
        // this one check serves the destroyed and hidden cases too.
        Assert.False(fromChunk.GetValueOrDefault(prop), "a changed prop is drawn as an instance");
        // Only the changed prop may leave; the neighbour keeps its place in the same chunk. When
        // the parent moves the neighbour has moved too, so it must be out of the old chunk.
        Assert.Equal(change != "parent moved", ChunkOf(bake, neighbour) == chunk);

        Frames(engine, bake, StaticBake.StillFramesToBake + 1);
        // Props that moved or changed to another solid colour settle and bake again; those that
        // are gone, switched off or see-through stay out however long they are still.
        Assert.Equal(bakedAgainWhenStill, ChunkOf(bake, prop) != null);
    }

    [Fact]
    public void A_stretch_is_baked_tallest_first_and_the_ground_apart_from_it()
    {
        var engine = new Engine(new EngineOptions { Log = new Log { WriteToConsole = false } });
        MeshRenderer kerb = null!, tower = null!, house = null!, ground = null!;
        engine.LoadNow(new SceneEntry("street", 0, scene =>
        {
            var street = scene.CreateObject("Street");
            // The ground is 280 wide and centred among the others, so position alone would put it
            // in with them.
            ground = Cube(street, new Vector3(1f, -0.05f, 1f));
            ground.Transform.LocalScale = new Vector3(280f, 0.1f, 280f);
            kerb = Cube(street, new Vector3(3f, 0.1f, 3f));
            kerb.Transform.LocalScale = new Vector3(4f, 0.2f, 1f);
            tower = Cube(street, new Vector3(6f, 15f, 6f));
            tower.Transform.LocalScale = new Vector3(8f, 30f, 8f);
            house = Cube(street, new Vector3(12f, 4f, 12f));
            house.Transform.LocalScale = new Vector3(6f, 8f, 6f);
        }));
        var bake = new StaticBake();
        Frames(engine, bake, StaticBake.StillFramesToBake + 1);
        var stretch = ChunkOf(bake, kerb)!;
        // Heights are 30, 8 and 0.2, but the kerb was created before the tower and the house. The
        // comparison includes order, so creation order would fail it.
        Assert.Equal(new[] { tower, house, kerb }, stretch.Members);
        Assert.NotNull(ChunkOf(bake, ground));
        Assert.NotSame(stretch, ChunkOf(bake, ground));
    }

    /// <summary>
    /// The position is set in world space after parenting; a caller that wants another shape or
    /// size changes the mesh or scale afterwards, before the first frame.
    /// </summary>
    static MeshRenderer Cube(SceneObject parent, Vector3 at)
    {
        var o = parent.CreateChild("prop");
        o.Transform.Position = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Material.Color = Color.Gray;
        return r;
    }

    /// <summary>
    /// Gives null when no chunk holds the renderer, which the tests read as not baked.
    /// </summary>
    static StaticBake.Chunk? ChunkOf(StaticBake bake, MeshRenderer r) => bake.Chunks.FirstOrDefault(c => c.Members.Contains(r));

    /// <summary>What the renderer does each frame, without drawing: track every active renderer, then
    /// build the dirty chunks (here: mark them built, except after the last frame).</summary>
    static Dictionary<MeshRenderer, bool> Frames(Engine engine, StaticBake bake, int frames)
    {
        var fromChunk = new Dictionary<MeshRenderer, bool>();
        for (int f = 0; f < frames; f++)
        {
            // Stands for the rebuild that follows each drawn frame. Clearing here and not after
            // EndFrame leaves the last frame's flags for the caller; moved to the end, the Dirty
            // check above would fail.
            foreach (var c in bake.Chunks) c.Dirty = false;
            engine.Frame(1f / 60f);
            // Emptied every frame, so the caller gets the answers of the last frame only.
            fromChunk.Clear();
            // The engine has already stepped, so changes made since the last frame are seen by
            // this pass before the chunks would be drawn.
            bake.BeginFrame();
            foreach (var r in engine.Rendering.Renderers)
                if (r.IsActiveAndEnabled) fromChunk[r] = bake.Track(r);
            bake.EndFrame();
        }
        return fromChunk;
    }
}

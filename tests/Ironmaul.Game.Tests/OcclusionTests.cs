using System.Numerics;
using Ironmaul.Desktop;

namespace Ironmaul.Game.Tests;

/// <summary>What stands wholly behind a big still block is not drawn; anything that could show a pixel past
/// its edges, above it or in front of it always is.</summary>
public class OcclusionTests
{
    // The eye at the origin looking along +z, 60° high at 16:9; a wall 20 m wide, 10 m high and 1 m thick,
    // its near face 19.5 m away.
    static readonly ViewVolume View = new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, 60f, 16f / 9f, 0.1f, 500f);
    static readonly Matrix4x4 Wall = Matrix4x4.CreateScale(20f, 10f, 1f) * Matrix4x4.CreateTranslation(0f, 5f, 20f);

    [Theory]
    [InlineData(0f, 1f, 30f, true)]       // right behind it
    [InlineData(14f, 1f, 30f, true)]      // behind, near its side edge
    [InlineData(15f, 1f, 30f, false)]     // its side pokes out past the edge
    [InlineData(0f, 14f, 30f, true)]      // higher than the wall, but the eye looks up at both: still behind it
    [InlineData(0f, 18f, 30f, false)]     // its top shows over the wall
    [InlineData(0f, 1f, 10f, false)]      // in front of it
    [InlineData(0f, 1f, 20.6f, true)]     // half inside the wall: the rest is behind it
    [InlineData(0f, 1f, 19.2f, false)]    // through its near face: the front half shows
    [InlineData(0f, 1f, -5f, false)]      // behind the eye
    public void A_thing_is_left_out_only_when_wholly_behind_the_block(float x, float y, float z, bool hidden)
    {
        var occlusion = new Occlusion();
        occlusion.Begin(View);
        occlusion.AddBox(Wall);
        Assert.Equal(1, occlusion.Occluders);
        Assert.Equal(hidden, occlusion.Hides(new Vector3(x, y, z), 0.5f));
    }

    [Fact]
    public void A_sliver_past_the_edge_within_one_cell_of_the_picture_still_shows()
    {
        // The wall's edge falls three quarters into a column of cells; the ball pokes past it by less than
        // the rest of that column. The column is not wholly covered, so the ball is drawn.
        var occlusion = new Occlusion();
        occlusion.Begin(View);
        occlusion.AddBox(Matrix4x4.CreateScale(20.4f, 10f, 1f) * Matrix4x4.CreateTranslation(0f, 5f, 20f));
        Assert.False(occlusion.Hides(new Vector3(14.97f, 1f, 30f), 0.5f));
        Assert.True(occlusion.Hides(new Vector3(14.3f, 1f, 30f), 0.5f));
    }

    [Fact]
    public void A_tall_post_is_judged_by_its_box_not_its_sphere()
    {
        // A 14 m post 30 m away, standing half a metre up, wholly below the wall's top as the eye sees it;
        // its bounding sphere, 7 m round, would reach over.
        var occlusion = new Occlusion();
        occlusion.Begin(View);
        occlusion.AddBox(Wall);
        var centre = new Vector3(0f, 7.5f, 30f);
        Assert.True(occlusion.Hides(centre, new Vector3(0.15f, 7f, 0.15f)));
        Assert.False(occlusion.Hides(centre, new Vector3(0.15f, 7f, 0.15f).Length()));
        Assert.False(occlusion.Hides(new Vector3(0f, 9.5f, 30f), new Vector3(0.15f, 9f, 0.15f)));   // 18 m: its top shows
    }

    [Fact]
    public void A_new_view_starts_without_the_blocks_of_the_last()
    {
        var occlusion = new Occlusion();
        occlusion.Begin(View);
        occlusion.AddBox(Wall);
        Assert.True(occlusion.Hides(new Vector3(0f, 1f, 30f), 0.5f));
        occlusion.Begin(View);
        Assert.False(occlusion.Hides(new Vector3(0f, 1f, 30f), 0.5f));
    }

    [Fact]
    public void A_block_round_the_eye_hides_nothing()
    {
        // The eye inside a block (every face has a corner behind it, or faces away): nothing is drawn from it.
        var occlusion = new Occlusion();
        occlusion.Begin(View);
        occlusion.AddBox(Matrix4x4.CreateScale(4f) * Matrix4x4.CreateTranslation(0f, 0f, 0.5f));
        Assert.Equal(0, occlusion.Occluders);
        Assert.False(occlusion.Hides(new Vector3(0f, 0f, 30f), 0.5f));
    }
}

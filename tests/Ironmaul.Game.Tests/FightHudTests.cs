/*
 * Checks the fight display against the state of the game behind it: minimap dots, the arrow to
 * targets out of view, the lit screen edge after a hit, the hook's charge meter and the fading
 * minimap hint. Tests that need a whole level start from Playing, which loads one, clicks through
 * the intro and lets 0.6 s pass. The hit and charge tests use the smaller HeroFixture and reach
 * the display through its Rig.
 */
using System.Numerics;
using Ironmaul.Game.Content;
using Ironmaul.Platform;

namespace Ironmaul.Game.Tests;

/// <summary>What the screen tells a player in a fight: where targets are, where a hit came from, the hook's charge.</summary>
public class FightHudTests
{
    static LevelFixture Playing(int level = 3)
    {
        var fx = new LevelFixture(st => st.SetInt(GameKeys.SelectedLevel, level)).Load();
        fx.Frames(5);
        Assert.True(fx.Engine.UI.ClickByText("Play"));
        fx.GameSeconds(0.6f);
        return fx;
    }

    [Fact]
    public void A_knocked_down_soldier_stays_on_the_minimap_until_he_is_gone()
    {
        var fx = Playing();
        var map = fx.Engine.ActiveScene.FindComponent<MinimapView>()!;
        // Counts the active dots afresh at each call, so the same function serves before and
        // after.
        int shown() => map.Dots.Count(d => d.Owner.ActiveSelf);
        int before = shown();
        var soldier = fx.Handler.EnemyAI[3].GetComponentsInChildren<SoldierController>()[0];
        soldier.getDamage(10);
        fx.GameSeconds(1f);
        Assert.False(soldier.followAgent, "knocked down");
        Assert.Equal(before, shown());
        // A hit worth full health kills him whatever he has left, and only then may his dot go.
        soldier.GetComponent<HealthManager>()!.OnHit(Soldiers.SoldierHP);
        fx.GameSeconds(1f);
        Assert.Equal(before - 1, shown());
    }

    [Fact]
    public void An_arrow_at_the_screen_edge_points_to_the_nearest_target_only_while_none_is_in_view()
    {
        var fx = Playing();
        var refs = fx.Engine.ActiveScene.FindComponent<TargetPointer>()!;
        var cam = fx.Engine.FindWithTag(GameTags.MainCamera)!.GetComponent<Camera>()!;
        // A target is in view when its marker is shown, does not belong to the player, and the
        // point one metre above it projects inside the screen.
        bool anyInView() => fx.Engine.Effects.Markers.Any(m => m.IsShown && m.Owner.Transform.Root.Owner.Tag != GameTags.Player
            && cam.WorldToScreenPoint(m.Transform.Position + Vector3.UnitY, fx.Engine.Input.ScreenSize, out var p)
            && p.X >= 0 && p.Y >= 0 && p.X <= fx.Engine.Input.ScreenSize.X && p.Y <= fx.Engine.Input.ScreenSize.Y);

        // Turn the camera round to face away from every target.
        var rig = fx.Engine.ActiveScene.FindComponent<FreeLookCam>()!;
        for (int turn = 0; turn < 8 && anyInView(); turn++)
        {
            // Dividing by the turn speed asks for 45 degrees in one frame, so eight turns go once
            // round. The axis is put back to 0 for a frame after each, so the steps do not run
            // together.
            fx.Engine.Input.SetAxis("Mouse X", 45f / rig.m_TurnSpeed, InputSource.Script);
            fx.Frames(1);
            fx.Engine.Input.SetAxis("Mouse X", 0f, InputSource.Script);
            fx.Frames(1);
        }
        Assert.False(anyInView());
        Assert.NotNull(refs.Pointing);
        Assert.True(refs.Arrow!.Owner.ActiveSelf);
        // The arrow sits on the side of the screen the target lies on.
        var rel = refs.Pointing!.Position - cam.Transform.Position;
        // Positive when the target lies to the camera's right, negative to its left; the arrow's X
        // carries the same sign.
        float side = Vector3.Dot(rel, cam.Transform.Right);
        Assert.Equal(MathF.Sign(side), MathF.Sign(refs.Arrow.AnchoredPosition.X));

        // Turned back towards it, the arrow goes.
        var target = refs.Pointing;
        for (int turn = 0; turn < 8 && !anyInView(); turn++)
        {
            fx.Engine.Input.SetAxis("Mouse X", 45f / rig.m_TurnSpeed, InputSource.Script);
            fx.Frames(1);
            fx.Engine.Input.SetAxis("Mouse X", 0f, InputSource.Script);
            fx.Frames(1);
        }
        Assert.True(anyInView());
        Assert.Null(refs.Pointing);
        Assert.False(refs.Arrow.Owner.ActiveSelf);
    }

    // The camera looks north from behind the hero: a fighter south of him hits from behind, east of him from the right.
    [Theory]
    [InlineData(0f, -4f, "bottom")]
    [InlineData(4f, 0f, "right")]
    [InlineData(-4f, 0f, "left")]
    public void A_hit_lights_the_edge_of_the_screen_on_the_side_it_came_from(float x, float z, string edge)
    {
        SoldierParts? s = null;
        // The heading points from the fighter back to the hero at the origin: x = 4, z = 0 gives
        // Atan2(-4, 0), which is -90 degrees, facing west.
        var f = new HeroFixture(scene => s = Soldiers.BuildFighter(scene, new Vector3(x, 0f, z), heading: MathF.Atan2(-x, -z) * MathX.Rad2Deg)).Settle();
        var marker = f.Rig.HitMarker;
        // Hold the hero still so the fighter comes to him.
        Assert.True(f.FramesUntil(() => f.Health.hp < Robots.HeroHP, (int)(8f / HeroFixture.Dt)), "struck");
        Assert.Equal(edge, marker.LastEdge);
        var lit = edge switch { "bottom" => marker.Bottom, "right" => marker.Right, "left" => marker.Left, _ => marker.Top };
        Assert.True(lit!.Owner.ActiveSelf && lit.Color.A > 0.3f);
        f.GameSeconds(1.2f);
        // The fighter may strike again meanwhile, so a newer hit on another edge is accepted as
        // well as a light that is off or dim.
        Assert.True(!lit.Owner.ActiveSelf || marker.LastEdge != edge || lit.Color.A < 0.3f, "it fades");
    }

    [Fact]
    public void The_hook_charge_shows_while_the_throw_charges_and_goes_with_the_throw()
    {
        var f = new HeroFixture().Settle();
        var meter = f.Rig.HookMeter;
        Assert.False(meter.Frame!.ActiveSelf);
        f.Input.SetButton("Fire1", true);
        f.Frames(50);
        Assert.True(meter.Frame.ActiveSelf);
        Assert.Equal(WeaponHandler.instance!.forceToAdd / WeaponHandler.MaxCharge, meter.Fill!.FillAmount, 3);
        // The line above only shows that meter and charge agree; this range also pins how far 50
        // frames of holding should fill it.
        Assert.InRange(meter.Fill.FillAmount, 0.4f, 0.5f);
        f.Input.SetButton("Fire1", false);
        f.Frames(2);
        Assert.False(meter.Frame.ActiveSelf);
    }

    [Fact]
    public void The_minimap_hint_fades_away_in_the_first_seconds_of_play()
    {
        var fx = Playing();
        var mc = fx.Manager.MC!;
        Assert.Equal(1f, mc.Color.A, 2);
        fx.GameSeconds(7.5f);
        // About eight seconds into play the hint must be caught part-way, which a sudden
        // switch-off would fail; 1.2 s later it has to be all but gone.
        Assert.InRange(mc.Color.A, 0.05f, 0.95f);
        fx.GameSeconds(1.2f);
        Assert.True(mc.Color.A < 0.05f, $"alpha {mc.Color.A}");
    }
}

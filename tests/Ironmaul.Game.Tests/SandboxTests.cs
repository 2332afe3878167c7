/*
 * Loads the sandbox with its real hero and dummies, places the hero beside the nearest dummy,
 * strikes once and checks that only the dummy loses health. It then follows the way out, where
 * Escape must free the cursor before Back is clicked.
 */
using System.Numerics;
using Ironmaul.Game.Content;
using Ironmaul.Platform;

namespace Ironmaul.Game.Tests;

public class SandboxTests
{
    [Fact]
    public void The_sandbox_has_the_real_hero_dummies_that_never_strike_back_and_a_way_back_to_the_menu()
    {
        var fx = new LevelFixture();
        fx.Engine.LoadNow(GameScenes.Sandbox);
        fx.Frames(30);
        var hero = fx.Engine.FindWithTag(GameTags.Player)!;
        Assert.NotNull(hero.GetComponent<MeleeWeaponHandler>());
        var dummies = fx.Engine.ActiveScene.FindComponents<SoldierController>();
        Assert.True(dummies.Count >= 3);
        Assert.NotNull(fx.Engine.ActiveScene.Find("Ramp"));
        Assert.NotNull(fx.Engine.ActiveScene.Find("Throwing Wall"));

        // Stand beside a dummy and strike: he is hurt, the hero never is.
        var dummy = dummies.OrderBy(d => Vector3.Distance(d.Transform.Position, hero.Transform.Position)).First();
        var health = hero.GetComponent<HealthManager>()!;
        // Stands 1.3 units from the dummy along z, so a dummy at z = 10 puts the hero at 8.7. The
        // transform and the rigid body both get this place, so that scene and physics agree on it.
        var place = dummy.Transform.Position - new Vector3(0f, 0f, 1.3f);
        hero.Transform.Position = place;
        hero.GetComponent<RigidBody>()!.Position = place;
        fx.Frames(10);
        fx.Engine.Input.PressButton("hit2");
        // Six seconds cover the strike and also leave a dummy time to hit back, which the hero's
        // full health rules out.
        fx.GameSeconds(6f);
        Assert.True(dummy.GetComponent<HealthManager>()!.hp < Soldiers.SoldierHP);
        Assert.Equal(health.HP, health.hp);

        // Escape frees the cursor; Back leads to the main menu.
        Assert.True(fx.Engine.Input.WantsCursorCaptured);
        fx.Engine.Input.PressKey(Key.Escape);
        fx.Frames(2);
        Assert.False(fx.Engine.Input.WantsCursorCaptured);
        Assert.True(fx.Engine.UI.ClickByText("Back"));
        fx.Frames(5);
        Assert.Equal(GameScenes.MainScene, fx.Engine.ActiveScene.Name);
    }
}

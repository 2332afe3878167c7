using System.Numerics;
using Ironmaul.Game.Content;

namespace Ironmaul.Game.Tests;

/// <summary>The hero's own blows against a traffic car parked side-on in front of him.</summary>
public class HeroBlowTests
{
    [Theory]
    [InlineData("hit2", 2.2f)]         // a strike: the hammer's sweep, as a trigger entry
    [InlineData("hit1", 7f)]           // a throw: the flying head, as a contact
    [InlineData("JumpAttack", 5f)]     // the slam's upward blast
    public void Each_blow_of_the_hero_wrecks_a_car_in_front_of_him(string button, float ahead)
    {
        VehicleParts car = null!;
        var f = new HeroFixture(scene =>
        {
            var at = new Vector3(0f, 0f, ahead);
            var cam = Vehicles.BuildVehicleCamera(scene);
            car = Vehicles.BuildCar(scene.CreateObject("Cars").Transform, "Car", new Route(at, new[] { at + new Vector3(0.01f, 0f, 0f) }, false, 0f), 0, cam, Vehicles.TemplatesOf(scene));
        }).Settle();
        f.GameSeconds(1f);   // the special-attack buttons find the hero a second into the scene
        Assert.False(car.AI.IsWrecked);
        f.Press(button);
        Assert.True(f.FramesUntil(() => car.AI.IsWrecked, (int)(4f / HeroFixture.Dt)), $"{button}: the car is not wrecked");
    }
}

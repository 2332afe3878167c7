/*
 * Checks how the showcase camera travels between its stations and when the station flags rise and
 * fall. Each test asks for a station through a changePosition method, steps the ShowcaseFixture
 * frame by frame and reads the camera's position, its moving state and the number of flags up. The
 * methods count stations from 1, while the fixture's arrays count from 0.
 */
using System.Numerics;

namespace Ironmaul.Game.Tests;

public class ShowcaseCameraTests
{
    [Theory]
    [InlineData(0.5f, 2f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 0.5f)]
    public void A_trip_lasts_about_one_over_speed_with_every_flag_down_until_arrival(float speed, float seconds)
    {
        var f = new ShowcaseFixture(speed: speed);
        Assert.Equal(0, f.FlagsUp());
        f.Cam.changePosition5();
        Assert.True(f.Cam.CameraIsMoving);
        int frames = 0;
        // The limit of 1000 frames makes a camera that never arrives fail the checks below instead
        // of hanging the run.
        while (!f.Flags.atFlame && frames < 1000)
        {
            Assert.Equal(0, f.FlagsUp());
            f.Frames(1);
            frames++;
        }
        // At speed 2 a trip should take 0.5 seconds, or about 30 frames of 1/60, and anything from
        // 0.45 to 0.6 passes.
        Assert.InRange(frames * ShowcaseFixture.Dt, seconds - 0.05f, seconds + 0.1f);
        Assert.Equal(ShowcaseFixture.StationAt(4), f.Cam.Transform.Position);
        Assert.Equal(1, f.FlagsUp());
        // The flag rises on arrival, but the moving state is given one more frame to clear.
        f.Frames(1);
        Assert.False(f.Cam.CameraIsMoving);
        Assert.True(f.Flags.atFlame);
    }

    [Fact]
    public void Each_request_raises_only_its_own_flag()
    {
        var f = new ShowcaseFixture(speed: 4f);
        var asks = new Action[]
        {
            f.Cam.changePosition1, f.Cam.changePosition2, f.Cam.changePosition3, f.Cam.changePosition4,
            f.Cam.changePosition5, f.Cam.changePosition6, f.Cam.changePosition7, f.Cam.changePosition8,
            f.Cam.changePosition9, f.Cam.changePosition10, f.Cam.changePosition11,
        };
        var expected = new Func<WeaponsController, bool>[]
        {
            w => w.atMissile, w => w.atGuardian, w => w.atGatling, w => w.atDrone, w => w.atFlame, w => w.atFlak,
            w => w.atGrenade, w => w.atLaser, w => w.atRockets, w => w.atLightning, w => w.atCannon,
        };
        // Both arrays are paired by index, so they must keep the same order. At speed 4 a trip
        // takes about 0.25 seconds and fits well into the half second allowed.
        for (int k = 0; k < asks.Length; k++)
        {
            asks[k]();
            f.Seconds(0.5f);
            Assert.True(expected[k](f.Flags), $"request {k + 1} should raise its station's flag");
            Assert.Equal(1, f.FlagsUp());
        }
    }

    [Fact]
    public void Asking_for_the_station_it_rests_at_keeps_that_flag_up()
    {
        var f = new ShowcaseFixture(speed: 2f);
        f.Visit(2);
        f.Cam.changePosition3();
        Assert.True(f.Cam.CameraIsMoving);
        // The request sets the moving state only until the next frame. The 45 frames last longer
        // than the half-second trip at speed 2, so a hidden second trip would be noticed.
        for (int n = 0; n < 45; n++)
        {
            f.Frames(1);
            Assert.True(f.Flags.atGatling);
            Assert.False(f.Cam.CameraIsMoving);
        }
    }

    [Fact]
    public void A_second_request_during_a_trip_wins_and_a_moved_station_bends_the_path()
    {
        var f = new ShowcaseFixture(speed: 1f);
        f.Cam.changePosition2();
        f.Seconds(0.3f);
        f.Cam.changePosition7();
        // Stations rest at height 2, so this one is now at 7. The camera can only rise above 2.5
        // if it reads the station's place during the glide and not just at the request.
        f.Stations[6].Position += new Vector3(0f, 5f, 0f);
        f.Seconds(0.3f);
        Assert.True(f.Cam.Transform.Position.Y > 2.5f, "the glide heads for where the station is now");
        f.Seconds(1.5f);
        Assert.Equal(f.Stations[6].Position, f.Cam.Transform.Position);
        Assert.True(f.Flags.atGrenade);
        Assert.Equal(1, f.FlagsUp());
    }

    [Fact]
    public void A_station_the_scene_lacks_is_ignored()
    {
        var f = new ShowcaseFixture();
        // Keeps stations 1 to 3 only, so request 9 points past the end of the array. It must start
        // no trip, raise no flag and log no error.
        f.Cam.positions = f.Cam.positions[..3];
        f.Cam.changePosition9();
        f.Frames(90);
        Assert.False(f.Cam.CameraIsMoving);
        Assert.Equal(0, f.FlagsUp());
        Assert.Equal(0, f.Engine.Log.ErrorCount);
    }
}

using System.Collections;
using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// Glides the showcase camera in a straight line to one of eleven stations in about 1/<see cref="speed"/>
/// seconds, and every frame sets the station flags of <see cref="WeaponsController"/>: only the flag of
/// the station just reached is true while the camera rests there, and all are false while it travels.
/// </summary>
public class waypoints : Behaviour
{
    public const int StationCount = 11;

    public static waypoints? instance;

    public int i;
    public Transform[] positions = Array.Empty<Transform>();
    public float speed = 1f;
    public bool CameraIsMoving;
    public Vector3 newPos;
    public Vector3 finishedPos;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    public void changePosition1() => GoTo(0);
    public void changePosition2() => GoTo(1);
    public void changePosition3() => GoTo(2);
    public void changePosition4() => GoTo(3);
    public void changePosition5() => GoTo(4);
    public void changePosition6() => GoTo(5);
    public void changePosition7() => GoTo(6);
    public void changePosition8() => GoTo(7);
    public void changePosition9() => GoTo(8);
    public void changePosition10() => GoTo(9);
    public void changePosition11() => GoTo(10);

    /// <summary>Heads for station <paramref name="index"/> (0 to 10); a station the scene does not hold is ignored.</summary>
    public void GoTo(int index)
    {
        if (index < 0 || index >= positions.Length || !positions[index].Exists()) return;
        CameraIsMoving = true;
        i = index;
        StartSequence(MultipleLerp(positions, speed));
    }

    /// <summary>One glide; the station is <see cref="i"/>, read anew every step, so a later request redirects it.</summary>
    public IEnumerator MultipleLerp(Transform[] _pos, float _speed)
    {
        var start = Transform.Position;
        float t = 0f;
        while (true)
        {
            t += Time.DeltaTime * _speed;
            newPos = Vector3.Lerp(start, Station(_pos), Math.Clamp(t, 0f, 1f));
            Transform.Position = newPos;
            yield return Wait.EndOfFrame;
            if (t <= 1f) continue;
            var end = Station(_pos);
            Transform.Position = end;
            finishedPos = end;
            yield return null;
            yield break;
        }
    }

    Vector3 Station(Transform[] _pos) =>
        i >= 0 && i < _pos.Length && _pos[i].Exists() ? _pos[i].Position : Transform.Position;

    protected override void OnFrame()
    {
        bool resting = Same(Transform.Position, finishedPos);
        if (resting) CameraIsMoving = false;
        var w = WeaponsController.Current;
        if (w == null) return;
        w.atMissile = resting && i == 0;
        w.atGuardian = resting && i == 1;
        w.atGatling = resting && i == 2;
        w.atDrone = resting && i == 3;
        w.atFlame = resting && i == 4;
        w.atFlak = resting && i == 5;
        w.atGrenade = resting && i == 6;
        w.atLaser = resting && i == 7;
        w.atRockets = resting && i == 8;
        w.atLightning = resting && i == 9;
        w.atCannon = resting && i == 10;
    }

    /// <summary>Positions closer than a hundredth of a millimetre count as the same.</summary>
    public static bool Same(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    /// <summary>The station flag of station <paramref name="index"/>, as the turrets read it.</summary>
    public static bool Flag(WeaponsController w, int index) => index switch
    {
        0 => w.atMissile,
        1 => w.atGuardian,
        2 => w.atGatling,
        3 => w.atDrone,
        4 => w.atFlame,
        5 => w.atFlak,
        6 => w.atGrenade,
        7 => w.atLaser,
        8 => w.atRockets,
        9 => w.atLightning,
        10 => w.atCannon,
        _ => false,
    };
}

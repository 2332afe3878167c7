using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// What every showcase turret and launcher does the same way: the fire key, the slow idle spin, the
/// pointer drag that turns it, and its looping and one-shot firing sounds.
/// </summary>
public static class ShowcaseMoves
{
    /// <summary>The key that fires the weapon at the camera's station (the on-screen Fire button holds it too).</summary>
    public const Key FireKey = Key.F;
    /// <summary>Degrees per second of the idle spin.</summary>
    public const float SpinRate = 60f;
    /// <summary>Degrees of turn per unit of the "Mouse X" axis while dragging.</summary>
    public const float DragTurn = -10f;

    public const string Firing = "Firing";
    public const string Fire = "Fire";
    public const string DemoFire = "DemoFire";
    public const string Patrol = "Patrol";
    public const string RaiseMissileRack = "RaiseMissileRack";

    /// <summary>One step of the idle spin about the local up axis; the first frame away from the station
    /// still turns, then the spin is over.</summary>
    public static void IdleSpin(Behaviour b, ref bool rotating, bool atStation)
    {
        if (!rotating) return;
        b.Transform.Rotate(0f, SpinRate * b.Time.DeltaTime, 0f, Space.Self);
        if (!atStation) rotating = false;
    }

    /// <summary>While the primary pointer button is held over anything solid, turns the weapon by the
    /// pointer's sideways movement about its own up axis. Over empty sky nothing turns.</summary>
    public static void PointerAim(Behaviour b)
    {
        var input = b.Input;
        if (!input.GetPointer(0)) return;
        var cam = b.Engine.FindWithTag(GameTags.MainCamera)?.GetComponent<Camera>();
        if (cam == null) return;
        var (origin, dir) = cam.ScreenPointToRay(input.PointerPosition, input.ScreenSize);
        if (!b.Physics.Raycast(origin, dir)) return;
        float turn = DragTurn * input.GetAxis("Mouse X");
        if (turn == 0f) return;
        b.Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f);
    }

    public static void PlayLoop(AudioSource? audio, AudioClip? clip)
    {
        if (audio == null) return;
        audio.Clip = clip;
        audio.Loop = true;
        audio.Play();
    }

    public static void PlayStop(AudioSource? audio, AudioClip? stopClip)
    {
        if (audio == null) return;
        audio.Stop();
        audio.Loop = false;
        audio.Clip = stopClip;
        audio.Play();
    }
}

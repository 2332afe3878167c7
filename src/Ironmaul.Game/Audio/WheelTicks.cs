using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// The click of a prize wheel's pegs: a tick each time the wheel turns by one segment about its own axis,
/// whichever way it turns and whatever turns it (a scripted spin or a physical one).
/// </summary>
public class WheelTicks : Behaviour
{
    public int Segments = 12;
    public float Volume = 0.45f;
    float last, turned;
    bool started;

    protected override void OnFrame()
    {
        float angle = Transform.LocalEulerAngles.Z;
        if (!started) { last = angle; started = true; return; }
        float delta = angle - last;
        last = angle;
        // The shorter way round: a wheel never turns half a turn in one frame.
        if (delta > 180f) delta -= 360f;
        if (delta < -180f) delta += 360f;
        turned += MathF.Abs(delta);
        float step = 360f / Math.Max(1, Segments);
        if (turned < step) return;
        // One tick a frame at most, however fast it spins.
        turned %= step;
        Audio.PlayClipAtPoint(SoundBank.WheelTick, Transform.Position, Volume);
    }
}

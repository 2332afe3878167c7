using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// A vehicle's engine: its looping source rises in pitch with speed and goes quiet once the vehicle is
/// marked destroyed or wrecked.
/// </summary>
public class EngineSound : Behaviour
{
    public AudioSource? Source;
    public VehicleAI? Vehicle;
    public float IdlePitch = 0.85f;
    /// <summary>Pitch gained per metre a second.</summary>
    public float PitchPerSpeed = 0.04f;

    Vector3 last;
    bool started;

    protected override void OnFrame()
    {
        if (Source == null) return;
        if (Vehicle != null && (Vehicle.IsMarkedDestroyed || Vehicle.IsWrecked))
        {
            if (Source.IsPlaying) Source.Stop();
            return;
        }
        var at = Transform.Position;
        float dt = Time.DeltaTime;
        if (started && dt > 0f)
        {
            float speed = Vector3.Distance(at, last) / dt;
            Source.Pitch = Math.Clamp(IdlePitch + speed * PitchPerSpeed, IdlePitch, 1.6f);
        }
        last = at;
        started = true;
    }
}

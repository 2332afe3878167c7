using System.Collections;
using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// One rocket on a rack: asked to fire, it waits <see cref="timeToWaitBeforeLaunch"/> seconds, lights its
/// exhaust and flies straight ahead for good, leaving the rack behind. It harms nothing.
/// </summary>
public class Rocket : Behaviour
{
    public float speed = 20f;
    public SceneObject? rocketExhaust;
    public bool launched;
    public float timeToWaitBeforeLaunch = 2f;
    public bool fire;
    public bool fired;
    public AudioSource? audio;

    protected override void OnFirstFrame() => audio = GetComponent<AudioSource>();

    public void LaunchRocket()
    {
        fired = true;
        StartSequence(iLaunch());
    }

    public IEnumerator iLaunch()
    {
        yield return Wait.Seconds(timeToWaitBeforeLaunch);
        rocketExhaust?.SetActive(true);
        audio?.Play();
        launched = true;
    }

    protected override void OnFrame()
    {
        if (fire && !fired) LaunchRocket();
        if (!launched) return;
        if (Transform.Parent != null) Transform.SetParent(null, worldPositionStays: true);
        Transform.Translate(System.Numerics.Vector3.UnitZ * speed * Time.DeltaTime, Space.Self);
    }
}

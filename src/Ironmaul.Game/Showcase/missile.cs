using System.Collections;
using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// One missile on the raisable rack: asked to fire, it lights both exhausts at once, then after
/// <see cref="timeToWaitBeforeLaunch"/> seconds lifts off along its own up axis for good. It harms nothing.
/// </summary>
public class missile : Behaviour
{
    public float speed = 15f;
    public SceneObject? missileExhaust;
    public SceneObject? missileExhaustBig;
    public bool launched;
    public float timeToWaitBeforeLaunch = 2f;
    public bool fire;
    public bool fired;
    public AudioSource? audio;

    protected override void OnFirstFrame() => audio = GetComponent<AudioSource>();

    public void LaunchMissile()
    {
        fired = true;
        StartSequence(iLaunch());
    }

    public IEnumerator iLaunch()
    {
        missileExhaust?.SetActive(true);
        missileExhaustBig?.SetActive(true);
        audio?.Play();
        yield return Wait.Seconds(timeToWaitBeforeLaunch);
        launched = true;
    }

    protected override void OnFrame()
    {
        if (fire && !fired) LaunchMissile();
        if (!launched) return;
        if (Transform.Parent != null) Transform.SetParent(null, worldPositionStays: true);
        Transform.Translate(System.Numerics.Vector3.UnitY * speed * Time.DeltaTime, Space.Self);
    }
}

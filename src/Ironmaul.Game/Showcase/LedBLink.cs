using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>Gives a blinking light its own whole-number playback speed, so a row of them blinks out of step.</summary>
public class LedBLink : Behaviour
{
    public int minBlinkTime = 1;
    public int maxBlinkTime = 3;

    protected override void OnFirstFrame()
    {
        var anim = GetComponent<Animator>();
        if (anim != null) anim.Speed = Random.Range(minBlinkTime, maxBlinkTime);
    }
}

using System.Collections;
using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// Makes one light of a group flicker now and then: waits a whole number of seconds from
/// <see cref="FlickerTimeMin"/> up to (not including) <see cref="flickertimeMax"/>, then fires the trigger
/// "On" of a light picked at random, for as long as it is active.
/// </summary>
public class StreetLightFlickerController : Behaviour
{
    public const string OnTrigger = "On";

    public List<Animator> flickerList = new();
    public int FlickerTimeMin = 2;
    public int flickertimeMax = 5;

    protected override void OnFirstFrame() => StartSequence(iFlickerLights());

    public IEnumerator iFlickerLights()
    {
        while (true)
        {
            yield return Wait.Seconds(Random.Range(FlickerTimeMin, flickertimeMax));
            // A group left empty simply waits on.
            if (flickerList.Count > 0)
            {
                var light = flickerList[Random.Range(0, flickerList.Count)];
                if (light.Exists()) light.SetTrigger(OnTrigger);
            }
        }
    }
}

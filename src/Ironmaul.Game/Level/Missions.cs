using System.Collections;
using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// Types a mission message into a text one character at a time. The first message brings its own
/// interval; the second is held in <see cref="mission2"/> and typed every 0.1 s, continuing at the
/// character index where the last typing stopped.
/// </summary>
public class Missions : Behaviour
{
    public AudioClip? clip;
    public string mission1 = "";
    public string mission2 = "Criminal is Breaking Out his Gang Members";
    public int l;
    public Label? missionTextMesh;
    public AudioSource? audioSource;
    public bool isMissionTyping;

    /// <summary>Interval of the second message.</summary>
    public const float SecondInterval = 0.1f;

    public void StartMissionMessage(float showtime, string str)
    {
        l = 0;
        mission1 = str ?? "";
        if (missionTextMesh.Exists())
        {
            missionTextMesh!.Owner.SetActive(true);
            missionTextMesh.Text = "";
        }
        isMissionTyping = false;
        StartSequence(TypeFirst(showtime, mission1));
    }

    public void StartMissionMessage()
    {
        if (missionTextMesh.Exists()) missionTextMesh!.Owner.SetActive(true);
        isMissionTyping = false;
        StartSequence(TypeSecond(mission2 ?? ""));
    }

    /// <summary>Named by the delayed call after the second message; leaves the text as it is.</summary>
    public void DeActiveUIlable() { }

    IEnumerator TypeFirst(float t, string s)
    {
        if (isMissionTyping) yield break;
        yield return Wait.Seconds(t);
        if (l < s.Length)
        {
            // Guard the shared index: a second message may have moved it past mission1.
            if (l < mission1.Length) Append(mission1[l]);
            l++;
        }
        else isMissionTyping = true;
        StartSequence(TypeFirst(t, s));
    }

    IEnumerator TypeSecond(string s)
    {
        if (isMissionTyping) yield break;
        yield return Wait.Seconds(SecondInterval);
        if (l >= s.Length)
        {
            isMissionTyping = true;
            Invoke(nameof(DeActiveUIlable), 5f);
        }
        else
        {
            if (l < mission2.Length) Append(mission2[l]);
            l++;
        }
        StartSequence(TypeSecond(s));
    }

    void Append(char c)
    {
        if (missionTextMesh.Exists()) missionTextMesh!.Text += c;
    }
}

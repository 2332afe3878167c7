using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>Puts the hero at one of five start points, picked at random, when the level begins.</summary>
public class player_Position : Behaviour
{
    public const int StartPoints = 5;

    public List<Transform> playerPos = new();
    public int posNo;

    protected override void OnFirstFrame()
    {
        posNo = Random.Range(0, StartPoints);
        // A scene with fewer points than five uses the last one rather than failing.
        if (playerPos.Count == 0) return;
        if (posNo >= playerPos.Count) posNo = playerPos.Count - 1;
        var p = playerPos[posNo];
        if (!p.Exists()) return;
        Transform.SetPositionAndRotation(p.Position, p.Rotation);
    }
}

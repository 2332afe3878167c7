using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// The showcase's controls: keys 1 to 9, 0 and "-" (and the station buttons) send the camera to stations
/// 1 to 11, the left and right arrows step to the neighbouring station (round the ends), the on-screen
/// Fire button holds the fire key, and Escape or the Back button return to the main menu. The camera sets
/// off for the first station as the scene opens, so the first arrival demo plays by itself.
/// </summary>
public class ShowcaseControls : Behaviour
{
    /// <summary>The virtual button the on-screen Fire button writes.</summary>
    public const string FireButton = "ShowcaseFire";

    static readonly Key[] StationKeys =
    {
        Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.Alpha5, Key.Alpha6,
        Key.Alpha7, Key.Alpha8, Key.Alpha9, Key.Alpha0, Key.Minus,
    };

    /// <summary>What each station shows, in station order (the camera's station index).</summary>
    public static readonly string[] StationNames =
    {
        "Missile Launcher", "Guardian", "Gatling", "Drone", "Flame Thrower", "Flak Cannon",
        "Grenade Launcher", "Laser", "Rocket Pod", "Lightning Tower", "Cannon",
    };

    public waypoints? cameraPath;
    /// <summary>Shows the name of the station the camera rests at or heads for.</summary>
    public Label? stationTitle;

    /// <summary>The station the camera rests at or is heading for.</summary>
    public int Station => cameraPath?.i ?? 0;

    protected override void OnFirstFrame() => GoTo(0);

    protected override void OnFrame()
    {
        // The on-screen Fire button is one more way of holding the fire key.
        Input.SetKey(ShowcaseMoves.FireKey, Input.GetButton(FireButton), InputSource.Screen);

        for (int k = 0; k < StationKeys.Length; k++)
            if (Input.GetKeyDown(StationKeys[k])) GoTo(k);
        if (Input.GetKeyDown(Key.Right)) Next();
        if (Input.GetKeyDown(Key.Left)) Previous();
        if (Input.GetKeyDown(Key.Escape)) Back();

        if (stationTitle != null)
        {
            int s = Station;
            string text = $"{s + 1}  {StationNames[Math.Clamp(s, 0, StationNames.Length - 1)]}";
            if (stationTitle.Text != text) stationTitle.Text = text;
        }
    }

    /// <summary>Sends the camera to a station (0 to 10) through its request operations.</summary>
    public void GoTo(int station)
    {
        var c = cameraPath;
        if (c == null) return;
        switch (station)
        {
            case 0: c.changePosition1(); break;
            case 1: c.changePosition2(); break;
            case 2: c.changePosition3(); break;
            case 3: c.changePosition4(); break;
            case 4: c.changePosition5(); break;
            case 5: c.changePosition6(); break;
            case 6: c.changePosition7(); break;
            case 7: c.changePosition8(); break;
            case 8: c.changePosition9(); break;
            case 9: c.changePosition10(); break;
            case 10: c.changePosition11(); break;
        }
    }

    public void Next() => GoTo((Station + 1) % waypoints.StationCount);

    public void Previous() => GoTo((Station + waypoints.StationCount - 1) % waypoints.StationCount);

    public void Back() => Scenes.LoadScene(GameScenes.MainScene);
}

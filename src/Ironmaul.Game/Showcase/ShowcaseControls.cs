using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// The showcase's controls: keys 1 to 9, 0 and "-" (and the station buttons) send the camera to stations
/// 1 to 11, the left and right arrows (and A/D, a gamepad's d-pad and left stick) step to the neighbouring
/// station round the ends, the on-screen Fire button, Space and a gamepad's A hold the fire key, a
/// gamepad's right stick turns the weapon on show, and the UI's back (Escape, a gamepad's Start or B) or
/// the Back button return to the main menu. The camera sets off for the first station as the scene opens,
/// so the first arrival demo plays by itself.
/// </summary>
public class ShowcaseControls : Behaviour
{
    /// <summary>The virtual button the on-screen Fire button writes.</summary>
    public const string FireButton = "ShowcaseFire";
    /// <summary>"Mouse X" per pixel of pointer drag (the cursor is free here, so the drag is read from the pointer).</summary>
    public const float DragPerPixel = 0.1f;
    /// <summary>Degrees of turn per unit of a gamepad's "Mouse X".</summary>
    public const float StickTurn = -1.5f;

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

    /// <summary>The title shown for each station: its number and name.</summary>
    static readonly string[] Titles = StationNames.Select((n, k) => $"{k + 1}  {n}").ToArray();

    public waypoints? cameraPath;
    /// <summary>Shows the name of the station the camera rests at or heads for.</summary>
    public Label? stationTitle;
    /// <summary>The station buttons, in station order; the one of the current station is lit.</summary>
    public Button[] stationButtons = Array.Empty<Button>();
    /// <summary>The weapon of each station, for the gamepad's turn.</summary>
    public Transform[] weapons = Array.Empty<Transform>();

    float lastStick;
    int litButton = -1;

    /// <summary>The station the camera rests at or is heading for.</summary>
    public int Station => cameraPath?.i ?? 0;

    Action? onBack;

    // Back is the UI's: Escape, a gamepad's Start or B.
    protected override void OnCreate()
    {
        onBack = Back;
        Engine.UI.BackPressed += onBack;
    }

    protected override void OnDestroyed()
    {
        if (onBack != null) Engine.UI.BackPressed -= onBack;
    }

    protected override void OnFirstFrame() => GoTo(0);

    protected override void OnFrame()
    {
        // The on-screen Fire button, Space and the pad's A are more ways of holding the fire key.
        bool fire = Input.GetButton(FireButton) || Input.GetButton("Jump");
        Input.SetKey(ShowcaseMoves.FireKey, fire, InputSource.Screen);
        DragAxis();

        for (int k = 0; k < StationKeys.Length; k++)
            if (Input.GetKeyDown(StationKeys[k])) GoTo(k);
        if (Input.GetKeyDown(Key.Right)) Step(1);
        else if (Input.GetKeyDown(Key.Left)) Step(-1);
        else StickStep();

        StickTurnWeapon();
        ShowStation();
    }

    /// <summary>Dragging the free pointer over the scene (not over a button) is the weapons' "Mouse X".</summary>
    void DragAxis()
    {
        bool dragging = Input.GetPointer(0) && !Engine.UI.IsPointerOverUI && Engine.UI.PressedButton == null;
        Input.SetAxis("Mouse X", dragging ? Input.PointerDelta.X * DragPerPixel : 0f, InputSource.Screen);
    }

    /// <summary>The stick (or A/D) pushed past half way steps once; it must come back before the next step.</summary>
    void StickStep()
    {
        float h = Input.GetAxis("Horizontal");
        bool arrows = Input.GetKey(Key.Left) || Input.GetKey(Key.Right);
        if (!arrows && MathF.Abs(lastStick) < 0.5f)
        {
            if (h >= 0.5f) Step(1);
            else if (h <= -0.5f) Step(-1);
        }
        lastStick = h;
    }

    /// <summary>With no pointer held, "Mouse X" comes only from a gamepad's right stick: it turns the weapon on show.</summary>
    void StickTurnWeapon()
    {
        var c = cameraPath;
        if (c == null || Input.GetPointer(0) || c.CameraIsMoving) return;
        int s = Station;
        var w = WeaponsController.Current;
        if (w == null || s < 0 || s >= weapons.Length || !weapons[s].Exists() || !waypoints.Flag(w, s)) return;
        float turn = StickTurn * Input.GetAxis("Mouse X");
        if (turn != 0f) weapons[s].Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f);
    }

    void ShowStation()
    {
        int s = Math.Clamp(Station, 0, StationNames.Length - 1);
        if (stationTitle != null)
        {
            string text = Titles[s];
            if (!ReferenceEquals(stationTitle.Text, text)) stationTitle.Text = text;
        }
        if (s == litButton || s >= stationButtons.Length) return;
        for (int k = 0; k < stationButtons.Length; k++)
        {
            var img = stationButtons[k].TargetImage;
            if (img != null) img.Color = k == s ? Palette.Accent : Palette.Muted;
        }
        litButton = s;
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

    /// <summary>A step by arrow, d-pad or stick. The arrows also move the menus' focus ring; while it is up it
    /// follows to the new station's button, so Enter (or A) presses what the ring shows.</summary>
    void Step(int direction)
    {
        if (direction > 0) Next(); else Previous();
        int s = Station;
        if (Engine.UI.FocusedButton != null && s < stationButtons.Length) Engine.UI.Focus(stationButtons[s]);
    }

    public void Back() => Scenes.LoadScene(GameScenes.MainScene);
}

/*
 * Builds the showcase's canvas and connects it to the objects that act on it. ShowcaseScene calls
 * Build last, because it needs the finished camera path, camera and weapons. A ShowcaseControls
 * object is made before the widgets; station, arrow and Back buttons call its methods, and it is
 * given the title text, the station buttons and the weapon transforms. The design-test buttons go
 * to a toggleHud instead. Arrays here run in station order, so index 0 is the station shown as 1.
 */
using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Content;

/// <summary>
/// The showcase's screen: Back and the station's name along the top, the design-test panel at the top
/// right, arrows at the sides, a button per station along the bottom with the Fire button above it, a
/// line of key help, and a name tag under each station's marker on the floor.
/// </summary>
public static class ShowcaseUi
{
    /// <summary>The short names on the station buttons, in station order.</summary>
    static readonly string[] ButtonNames =
    {
        "Missile", "Guardian", "Gatling", "Drone", "Flame", "Flak", "Grenade", "Laser", "Rockets", "Lightning", "Cannon",
    };

    /// <summary>The key under each station button.</summary>
    static readonly string[] KeyNames = { "1", "2", "3", "4", "5", "6", "7", "8", "9", "0", "-" };

    /// <summary>
    /// Display text with no link to the key handling, so a changed key must be changed here by
    /// hand.
    /// </summary>
    public const string HelpText = "1-9, 0, -  stations     Left/Right  step     F or Space  fire     drag  turn     X  panel     Esc  back";

    /// <summary>
    /// Expects the weapons in station order. ButtonNames and KeyNames hold eleven entries each and
    /// are indexed up to StationCount, so a larger count throws here until both are extended.
    /// </summary>
    public static void Build(Scene scene, waypoints glide, Camera view, SceneObject[] weapons)
    {
        var kit = GameThemes.HudKit;
        var theme = kit.Theme;
        var canvas = Canvas.Create(scene, "Showcase Canvas");
        var ui = canvas.Owner;

        // Made before any button, since the listeners below are methods of this instance.
        var controls = scene.CreateObject("Showcase Controls").AddComponent<ShowcaseControls>();
        controls.cameraPath = glide;
        controls.weapons = weapons.Select(w => w.Transform).ToArray();

        // Name tags first, so the buttons draw over them.
        var tags = UIKit.Group(ui, "Station Tags");
        for (int k = 0; k < waypoints.StationCount; k++)
        {
            // The zero offset is a placeholder: the StationPlaque added below gets the label, the
            // camera and a point in the world to tie them together.
            var label = kit.Text(tags, $"Station Tag {k + 1}", $"{k + 1}  {ShowcaseControls.StationNames[k]}", 22f,
                Anchor.TopLeft, Vector2.Zero, new Vector2(280f, 34f));
            var anchor = scene.CreateObject($"Station Tag Anchor {k + 1}").Transform;
            // On the marker's near edge: the marker is centred at z -2.7 and 0.4 deep, so it ends
            // at -2.9, and its top is at 0.04, just under this point. Station index 2 gives x =
            // 28.
            anchor.Position = new Vector3(ShowcaseScene.WeaponPosition(k).X, 0.05f, -2.9f);
            var plaque = label.Owner.AddComponent<StationPlaque>();
            plaque.anchor = anchor;
            plaque.view = view;
            plaque.tag = label;
        }

        var top = kit.Panel(ui, "Title Bar", Anchor.Top, new Vector2(0f, 12f), new Vector2(520f, 74f), theme.Panel);
        kit.Text(top.Owner, "Showcase Title", "Weapon Showcase", 18f, Anchor.Top, new Vector2(0f, 6f), new Vector2(500f, 24f), theme.Accent);
        // Left empty here and handed to the controls, which hold the reference to fill it.
        controls.stationTitle = kit.Text(top.Owner, "Station Title", "", 32f, Anchor.Top, new Vector2(0f, 30f), new Vector2(500f, 40f));

        var back = kit.Button(ui, "Showcase Back", "Back", Anchor.TopLeft, new Vector2(20f, 20f), new Vector2(150f, 56f), Palette.Muted);
        back.OnClick.AddListener(controls.Back);

        var prev = kit.Button(ui, "Previous Station", "<", Anchor.Left, new Vector2(20f, -40f), new Vector2(70f, 96f), theme.Panel, 44f);
        prev.OnClick.AddListener(controls.Previous);
        var next = kit.Button(ui, "Next Station", ">", Anchor.Right, new Vector2(-20f, -40f), new Vector2(70f, 96f), theme.Panel, 44f);
        next.OnClick.AddListener(controls.Next);

        var buttons = new Button[waypoints.StationCount];
        for (int k = 0; k < buttons.Length; k++)
        {
            // A copy per pass: the lambda captures the variable, not its value, and with k itself
            // all the buttons would ask for station 11 once the loop had ended.
            int station = k;
            var b = kit.Button(ui, $"Station {k + 1} Button", $"{KeyNames[k]} {ButtonNames[k]}", Anchor.Bottom, Vector2.Zero, new Vector2(104f, 46f), Palette.Muted, 17f);
            b.OnClick.AddListener(() => controls.GoTo(station));
            buttons[k] = b;
        }
        // The buttons were all created at offset zero; this call spreads them into a row.
        UIKit.Row(Anchor.Bottom, new Vector2(0f, -16f), 6f, buttons);
        controls.stationButtons = buttons;

        kit.Text(ui, "Showcase Help", HelpText, 16f, Anchor.Bottom, new Vector2(-60f, -70f), new Vector2(1000f, 24f), new Color(1f, 1f, 1f, 0.8f));

        // Has no click listener, unlike the buttons above; it is tied to the controls through the
        // shared button name.
        var fire = ui.CreateChild("Fire Button").AddComponent<TouchButton>().Place(Anchor.BottomRight, new Vector2(-34f, -86f), new Vector2(124f, 124f));
        fire.ButtonName = ShowcaseControls.FireButton;
        fire.Text = "Fire";
        fire.Color = Palette.Bad.WithAlpha(0.7f);
        fire.PressedColor = Palette.Accent;

        // The design-test panel: "x" shows and hides it.
        var panel = kit.Panel(ui, "Design Test Panel", Anchor.TopRight, new Vector2(-20f, 20f), new Vector2(250f, 176f), theme.Panel);
        kit.Text(panel.Owner, "Design Test Title", "Design tests", 20f, Anchor.Top, new Vector2(0f, 8f), new Vector2(230f, 26f), theme.Accent);
        // Sits on an object of its own, outside the panel it is given, so hiding the panel leaves
        // the toggle's object alone and it can be shown again.
        var hud = scene.CreateObject("Design Test Toggle").AddComponent<toggleHud>();
        hud.Canvas = panel.Owner;
        var board = kit.Button(panel.Owner, "Design Test Board", "Test Board", Anchor.Top, new Vector2(0f, 40f), new Vector2(210f, 48f), Palette.Calm, 20f);
        board.OnClick.AddListener(hud.loadTextureLevel1);
        var lineup = kit.Button(panel.Owner, "Design Test Line-up", "Model Line-up", Anchor.Top, new Vector2(0f, 96f), new Vector2(210f, 48f), Palette.Calm, 20f);
        lineup.OnClick.AddListener(hud.loadTextureLevel2);
        kit.Text(panel.Owner, "Design Test Hint", "X hides this panel", 14f, Anchor.Bottom, new Vector2(0f, -6f), new Vector2(230f, 20f), new Color(1f, 1f, 1f, 0.7f));
    }
}

/*
 * Builds the robot selection screen in one pass: the turntable with both robots, the component
 * that holds the selection, then the canvas whose buttons call that component. The component is
 * created first because the widgets need its handlers and price, and it is handed the robots,
 * buttons, panels and coin text as they are made. After that, clicks drive the screen, and a local
 * function rewrites the name and hint from the component's index and the saved ownership setting.
 */
using System.Globalization;
using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Content;

/// <summary>
/// "CharaterSelection": the two robots on a turning pedestal in a lit room, arrows to switch, the coin
/// balance, the purchase of the second robot, play and back.
/// </summary>
public static class CharacterSelectionScene
{
    /// <summary>
    /// Indexed by CurrentIndex, so the order must match the robots list in Build: 0 is the first
    /// robot, 1 the one for sale.
    /// </summary>
    public static readonly string[] RobotNames = { "Robot 1", "Robot 2" };

    public static void Build(Scene scene)
    {
        var kit = MenuLook.Kit;
        var table = MenuStage.BuildTurntable(scene, Vector3.Zero, 0f, out _);
        var robots = new List<SceneObject> { MenuStage.AddRobot(table, 0), MenuStage.AddRobot(table, 1) };
        // Robot 1 starts on show, in step with the name label's first text.
        robots[1].SetActive(false);

        var cs = scene.CreateObject("Charater Selection").AddComponent<CharaterSelection>();
        var flow = scene.CreateObject("Flow Start").AddComponent<FlowStart>();
        cs.Roborts = robots;
        // Read from the component, so the Buy label and the dialog quote the same price.
        string price = cs.Ammount.ToString(CultureInfo.InvariantCulture);

        var canvas = MenuLook.Canvas(scene, "Character Selection Canvas");
        kit.Text(canvas, "Title", "Choose Your Robot", 52f, Anchor.Top, new Vector2(0f, 24f), new Vector2(900f, 66f), Palette.Accent);
        var name = kit.Text(canvas, "Robot Name", RobotNames[0], 30f, Anchor.Top, new Vector2(0f, 92f), new Vector2(600f, 44f));
        // Starts empty because Describe does not run during Build; the first texts must equal what
        // it gives for index 0.
        var hint = kit.Text(canvas, "Hint", "", 22f, Anchor.Bottom, new Vector2(0f, -120f), new Vector2(900f, 36f), Palette.TextDim);

        var coinPanel = kit.Panel(canvas, "Coin Panel", Anchor.TopRight, new Vector2(-30f, 30f), new Vector2(220f, 60f), Palette.Panel);
        UIKit.Icon(coinPanel.Owner, "Coin Icon", ImageShape.Circle, Palette.Accent, Anchor.Left, new Vector2(14f, 0f), new Vector2(36f, 36f));
        cs.Coins = kit.Text(coinPanel.Owner, "Coins", "0", 30f, Anchor.Right, new Vector2(-16f, 0f), new Vector2(150f, 50f), align: TextAlign.Right);

        cs.Left = MenuLook.Button(canvas, "Left", "<", Anchor.Left, new Vector2(200f, 0f), new Vector2(90f, 90f), Palette.Calm, cs.OnLeftButton, 48f);
        cs.Right = MenuLook.Button(canvas, "Right", ">", Anchor.Right, new Vector2(-200f, 0f), new Vector2(90f, 90f), Palette.Calm, cs.OnRightButton, 48f);
        var buy = MenuLook.Button(canvas, "Buy", "Buy for " + price + " coins", Anchor.Bottom, new Vector2(0f, -36f), new Vector2(320f, 64f),
            Palette.Accent, cs.BuyButton, 26f);
        cs.Buy = buy.Owner;
        // The level flow starts here: mark it before the district loads.
        cs.next = MenuLook.Button(canvas, "Play", "Play", Anchor.BottomRight, new Vector2(-40f, -36f), new Vector2(200f, 64f), Palette.Good, flow.StartLevels);
        cs.next.OnClick.AddListener(cs.OnNext);
        var back = MenuLook.Button(canvas, "Back", "Back", Anchor.BottomLeft, new Vector2(40f, -36f), new Vector2(200f, 64f), Palette.Muted, cs.OnBack);
        back.IsCancel = true;

        // What the screen says about the robot on show.
        void Describe()
        {
            bool second = cs.CurrentIndex == 1;
            name.Text = RobotNames[cs.CurrentIndex];
            bool owned = scene.Engine.Settings.GetInt(GameKeys.Player1) == 1;
            // The first robot has no hint. The second reads as locked until its setting is 1; once
            // owned, the hint stays only while Play is disabled.
            hint.Text = !second ? "" : !owned ? "Locked: buy it to play with it." : cs.next!.Interactable ? "" : "It is yours! Switch robots to play with it.";
        }
        // Added after each button's own handler, so that Describe reads the index the click has
        // just set; registered earlier, it would describe the robot being left.
        cs.Left.OnClick.AddListener(Describe);
        cs.Right.OnClick.AddListener(Describe);
        buy.OnClick.AddListener(Describe);

        var notEnough = MenuLook.Dialog(canvas, "Not Enough Panel", "Not enough coins", new Vector2(600f, 320f), Palette.Bad);
        var why = kit.Text(notEnough.Box, "Not Enough Text", RobotNames[1] + " costs " + price +
            " coins, and you need more than that. Win coins in Spin Games on the main menu.", 22f, Anchor.Top, new Vector2(0f, 96f), new Vector2(540f, 100f));
        why.Wrap = true;
        var ok = MenuLook.Button(notEnough.Box, "Not Enough OK", "OK", Anchor.Bottom, new Vector2(0f, -30f), new Vector2(200f, 58f), Palette.Good,
            () => notEnough.Root.SetActive(false));
        ok.IsCancel = true;
        MenuLook.FocusOnShow(notEnough.Root, ok);
        cs.NotEnoughPanel = notEnough.Root;

        cs.LoadingPanel = MenuLook.LoadingOverlay(canvas);
        MenuLook.FocusOnShow(canvas, cs.next);
    }
}

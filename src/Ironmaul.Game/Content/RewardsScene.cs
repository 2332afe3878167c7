/*
 * Builds the rewards hall entirely in code. Build makes one Hall, a set of shared references, and
 * passes it through methods that fill it and read what earlier ones left there. The world and
 * camera come first, because stands hang under the one and pinned labels need the other. Each game
 * method then builds a hidden 3D stand, a panel tied to it by GameStand and the components that
 * run the play, and adds one entry to Controls. A game's number is its place in GameNames, Games
 * and Controls alike, so the game methods must run in that order.
 */
using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Content;

/// <summary>
/// "RewardsScene", the rewards hall: the three balances along the top, a menu of the eight mini-games on
/// the left, the chosen game's stand in the middle of a bright hall and its controls on the right. The
/// games, in the bank's order: the fortune wheel, the treasure hunt, the diamond wheel, the gift, the symbol
/// match, the lucky wheel, the exchange and the star wheel.
/// </summary>
public static class RewardsScene
{
    /// <summary>
    /// A name's place here is the game's number. It picks the panel title and the menu entry and,
    /// because Build adds the games in the same order, the entry in Hall.Games and Hall.Controls.
    /// Moving a name means moving its build call too, and changing the numbers given to Panel,
    /// PointerWheelGame and ChooseGame.
    /// </summary>
    public static readonly string[] GameNames =
    {
        "Fortune Wheel", "Treasure Hunt", "Diamond Wheel", "Gift", "Symbol Match", "Lucky Wheel", "Exchange", "Star Wheel",
    };

    /// <summary>Segment tags of the three pointer wheels, anticlockwise from the top.</summary>
    public static readonly string[] LuckyTags = { "Coins", "Empty", "Coins", "Empty", "Coins", "Empty", "Coins", "Empty" };
    /// <summary>
    /// Each tag is given to the pointer's Prizes for the segment's label and to SegmentColour for
    /// its colour, so a new tag must be one that both know. Here two segments are Coins, two Empty
    /// and two Diamonds, with one 10 and one Jewels.
    /// </summary>
    public static readonly string[] DiamondTags = { "10", "Coins", "Empty", "Diamonds", "Jewels", "Coins", "Empty", "Diamonds" };
    /// <summary>
    /// The two stars are at places 0 and 4 of eight, half the list apart; the four odd places are
    /// Coins.
    /// </summary>
    public static readonly string[] StarTags = { "Star", "Coins", "Empty", "Coins", "Star", "Coins", "Empty", "Coins" };

    /// <summary>
    /// The hunt and the pointer wheels print this price on their panels as well, but here only the
    /// fortune wheel is handed it, as TurnCost. A change therefore alters the price text of five
    /// games.
    /// </summary>
    public const int FortuneTurnCost = 250;
    /// <summary>
    /// Scales for the wheel models. The fortune wheel's whole stand takes the first; a pointer
    /// wheel leaves its stand at 1 and scales the rig inside it by the second.
    /// </summary>
    const float FortuneRadius = 2.4f, PointerRadius = 2.2f;

    /// <summary>The hall's look: deep purple panels, gold titles, pink buttons.</summary>
    public static readonly UITheme Look = GameThemes.Hud with
    {
        Panel = new Color(0.20f, 0.09f, 0.34f, 0.86f),
        Dialog = new Color(0.22f, 0.10f, 0.36f, 0.97f),
        Accent = RewardsSceneModels.Gold,
        Button = Color.FromHex("#ff5d8f"),
        DialogSize = new Vector2(600f, 330f),
        ButtonSize = new Vector2(200f, 58f),
    };

    /// <summary>
    /// Static fields are set in the order they are written, so this must stay below Look; above it,
    /// the kit would be built from a theme not yet set.
    /// </summary>
    static readonly UIKit Kit = new(Look);
    static readonly Color Dark = Color.FromHex("#2a1450");
    static readonly Color MenuIdle = Color.FromHex("#5b3a8e");

    /// <summary>
    /// The null! fields start out null whatever their type says, so a method may read one only
    /// after the step that sets it. The object lives on after Build: the Back and Exchange buttons
    /// read Links and Bank from it when they are clicked.
    /// </summary>
    sealed class Hall
    {
        public Scene Scene = null!;
        public Camera View = null!;
        public SceneObject Canvas = null!;
        public SceneObject GamesGroup = null!;
        /// <summary>
        /// Parent of the stands, so it must exist before the first call to Stand.
        /// </summary>
        public SceneObject World = null!;
        public FortuneWheelManager Wheel = null!;
        public Coins_manager Bank = null!;
        public MiniGameIndex Links = null!;
        /// <summary>
        /// Panel adds one group per call, so a game must call it exactly once for entry i to be
        /// game i.
        /// </summary>
        public readonly List<SceneObject> Games = new();
        /// <summary>
        /// One entry per game, null for a game with nothing to press. The menu is given this list
        /// while it is still empty, so it must be added to and not replaced.
        /// </summary>
        public readonly List<Button?> Controls = new();
    }

    /// <summary>
    /// The order of the calls matters: the world before anything pinned or stood in it, the canvas
    /// before the bar and panels, and the bank wired up last, once there are games to give it.
    /// </summary>
    public static void Build(Scene scene)
    {
        var hall = new Hall { Scene = scene };
        BuildWorld(hall);
        hall.Canvas = Platform.Canvas.Create(scene, "Rewards Canvas").Owner;

        // The object with the scene-wide components. It stands apart from the games' groups, so
        // hiding a game does not switch it off.
        var bankObject = scene.CreateObject("Coins Manager");
        hall.Bank = bankObject.AddComponent<Coins_manager>();
        bankObject.AddComponent<PlayerPrefManager>();
        bankObject.AddComponent<MiniGamesAds>();
        hall.Links = bankObject.AddComponent<MiniGameIndex>();
        bankObject.AddComponent<BalanceChime>();

        var top = TopBar(hall);
        // The menu comes before the games, so the focus runs Back, the menu, then the game's controls.
        Menu(hall);
        // A common parent for the game panels, which keeps them together in one place under the
        // canvas, after the menu.
        hall.GamesGroup = UIKit.Group(hall.Canvas, "Games");
        FortuneWheelGame(hall, top);
        TreasureHuntGame(hall);
        // The number is the game's place in GameNames, and must match how many games were added
        // before it: the fortune wheel and the hunt make 0 and 1, so this is 2.
        PointerWheelGame(hall, 2, DiamondTags, p => p.diamonds_Spin_wheel = true,
            "Diamonds, gems and coins go round. Land on 10 for ten diamonds at once.");
        GiftGame(hall);
        SymbolMatchGame(hall);
        PointerWheelGame(hall, 5, LuckyTags, p => p.random_spinwheel = true,
            "Half of the wheel pays coins. The other half... better luck next time.");
        ExchangeGame(hall);
        PointerWheelGame(hall, 7, StarTags, p => p.WheelStar = true,
            "Stop on a star for the jackpot: coins, ten diamonds and ten gems together.");
        // Panel leaves the groups active while they are being built. All are hidden here, so a
        // game appears only when something later chooses it.
        foreach (var g in hall.Games) g.SetActive(false);

        // The bank is wired last because the wheel and the list of games are complete only now;
        // before FortuneWheelGame has run, hall.Wheel is null.
        hall.Bank.FortuneWheelManager = hall.Wheel;
        hall.Bank.Games = hall.Games;
        hall.Bank.No_Enough_Coins = NotEnoughCoinsDialog(hall);
    }

    static void BuildWorld(Hall hall)
    {
        var world = hall.World = hall.Scene.CreateObject("Hall");
        var env = world.AddComponent<SceneEnvironment>();
        // The preset goes on first so that the light, sky and fog values set below win over it.
        env.Use(EnvironmentLooks.Day);
        env.LightDirection = new Vector3(0.35f, -0.75f, 1f);
        env.LightColor = new Color(0.86f, 0.82f, 0.76f);
        env.AmbientColor = new Color(0.56f, 0.52f, 0.58f);
        env.SkyTopColor = Color.FromHex("#ffd1e3");
        env.SkyHorizonColor = Color.FromHex("#fff1d6");
        env.FogDensity = 0f;
        Model.Build(world, RewardsSceneModels.Hall());

        // No rotation is set, so the camera keeps its default facing, from z -7.6 towards the
        // stands at z 0. A smaller z on a stand's part therefore brings it nearer to the viewer.
        var cam = hall.Scene.CreateObject("Main Camera");
        cam.Tag = GameTags.MainCamera;
        // Square on to the stands, a little right of their middle: the game menu covers the left of the view.
        cam.Transform.Position = new Vector3(0.17f, 0.4f, -7.6f);
        hall.View = cam.AddComponent<Camera>();
        hall.View.FieldOfView = 50f;
    }

    /// <summary>A stand in the middle of the hall, hidden until its game is shown.</summary>
    static SceneObject Stand(Hall hall, string name, float scale = 1f)
    {
        var stand = hall.World.CreateChild(name, new Vector3(0f, 0f, 0f));
        // Scales everything built under the stand, so a model made at unit size grows with its
        // anchors: at 2.4, a point 1 from the centre ends up 2.4 away.
        stand.Transform.LocalScale = new Vector3(scale, scale, scale);
        stand.SetActive(false);
        return stand;
    }

    // ---- the frame of every screen ----

    sealed class TopBarRefs
    {
        public Label Coins = null!, Diamonds = null!, Gems = null!;
    }

    /// <summary>
    /// Returns the balance labels rather than filling them in. They start at 0, and
    /// FortuneWheelGame passes them to the wheel's manager.
    /// </summary>
    static TopBarRefs TopBar(Hall hall)
    {
        var bar = Kit.Panel(hall.Canvas, "Top Bar", Anchor.Top, Vector2.Zero, new Vector2(1280f, 78f), Look.Panel, rounded: false);
        var back = Kit.Button(bar.Owner, "Back", "Back", Anchor.Left, new Vector2(16f, 0f), new Vector2(140f, 54f), MenuIdle);
        // Links is read from the hall at the click, not when the bar is built.
        back.OnClick.AddListener(() => hall.Links.LoadScene());
        back.IsCancel = true;   // Escape or a pad's B
        Kit.Text(bar.Owner, "Title", "Rewards Hall", 34f, Anchor.Left, new Vector2(176f, 0f), new Vector2(320f, 54f), Look.Accent, TextAlign.Left);

        var refs = new TopBarRefs();
        var chips = new List<UIElement>();
        // Adds a chip to the list and returns only its number label. The chip's own offset is zero
        // because Row places the chips afterwards, in the order of the calls below.
        Label Chip(string name, Icon icon, Color colour)
        {
            var chip = Kit.Panel(bar.Owner, name + " Balance", Anchor.Right, Vector2.Zero, new Vector2(190f, 54f), Dark);
            UIKit.Icon(chip.Owner, name + " Icon", icon, colour, Anchor.Left, new Vector2(12f, 0f), new Vector2(32f, 32f));
            var text = Kit.Text(chip.Owner, name, "0", 28f, Anchor.Right, new Vector2(-14f, 0f), new Vector2(130f, 44f), null, TextAlign.Right);
            chips.Add(chip);
            return text;
        }
        refs.Coins = Chip("Coins", GameIcons.Coin, RewardsSceneModels.Gold);
        refs.Diamonds = Chip("Diamonds", GameIcons.Diamond, RewardsSceneModels.Diamond);
        // Gems share the diamond's icon, so the colour alone tells the two pictures apart.
        refs.Gems = Chip("Gems", GameIcons.Diamond, RewardsSceneModels.Gem);
        // Three chips of 190 with two gaps of 12 take 594. Ending 16 from the right of a 1280 bar,
        // they start at 670, clear of the title, which ends at 496.
        UIKit.Row(Anchor.Right, new Vector2(-16f, 0f), 12f, chips.ToArray());
        return refs;
    }

    /// <summary>The menu of mini-games down the left side.</summary>
    static void Menu(Hall hall)
    {
        var panel = Kit.Panel(hall.Canvas, "Game Menu", Anchor.TopLeft, new Vector2(16f, 92f), new Vector2(250f, 612f), Look.Panel);
        Kit.Text(panel.Owner, "Game Menu Title", "Mini-games", 26f, Anchor.Top, new Vector2(0f, 10f), new Vector2(230f, 40f), Look.Accent);
        var menu = panel.Owner.AddComponent<GameMenu>();
        menu.Chosen = Look.Button;
        menu.Other = MenuIdle;
        var entries = new UIElement[GameNames.Length];
        for (int i = 0; i < GameNames.Length; i++)
        {
            // The loop has a single i that all its handlers would share, and it ends at 8, which
            // is no game. The copy gives each button its own number.
            int index = i;
            var b = Kit.Button(panel.Owner, GameNames[i] + " Entry", GameNames[i], Anchor.Top, Vector2.Zero, new Vector2(226f, 58f), MenuIdle, 22f);
            b.OnClick.AddListener(() => menu.Choose(index));
            menu.Entries.Add(b);
            entries[i] = b;
        }
        // Eight entries of 58 with seven gaps of 10 take 534. Starting at 56 they end at 590,
        // inside the panel's 612; a ninth would not fit.
        UIKit.Column(Anchor.Top, new Vector2(0f, 56f), 10f, entries);
        menu.Controls = hall.Controls;   // filled as the games are built
    }

    /// <summary>The right-hand panel of a game: its title, what it is, what a play costs, and room for its controls.</summary>
    sealed class GamePanel
    {
        public SceneObject Game = null!;
        public SceneObject Box = null!;
        public Label Result = null!;
    }

    /// <summary>
    /// Builds what the games have in common and adds the group to hall.Games, so the call also
    /// fixes the game's place in that list. Downwards, the description takes 70 to 220, the cost
    /// 226 to 256, the Action button 276 to 342 and the result 370 to 490.
    /// </summary>
    static GamePanel Panel(Hall hall, int index, string description, string cost, SceneObject stand)
    {
        var game = UIKit.Group(hall.GamesGroup, GameNames[index]);
        // Ties the 3D stand to the panel's group. The two have different parents, so hiding the
        // group would not by itself hide the stand.
        game.AddComponent<GameStand>().Stand = stand;
        var box = Kit.Panel(game, GameNames[index] + " Panel", Anchor.TopRight, new Vector2(-16f, 92f), new Vector2(300f, 612f), Look.Panel);
        Kit.Text(box.Owner, "Game Title", GameNames[index], 32f, Anchor.Top, new Vector2(0f, 16f), new Vector2(276f, 46f), Look.Accent);
        var about = Kit.Text(box.Owner, "About", description, 19f, Anchor.Top, new Vector2(0f, 70f), new Vector2(266f, 150f));
        about.Wrap = true;
        about.VerticalAlign = TextVerticalAlign.Top;
        // A game that is free to play passes an empty cost and gets no label, which leaves that
        // strip free; the exchange puts a row there.
        if (cost.Length > 0) Kit.Text(box.Owner, "Cost", cost, 20f, Anchor.Top, new Vector2(0f, 226f), new Vector2(266f, 30f), RewardsSceneModels.Gold);
        var result = Kit.Text(box.Owner, "Result", "", 24f, Anchor.Top, new Vector2(0f, 370f), new Vector2(266f, 120f));
        result.Wrap = true;
        hall.Games.Add(game);
        return new GamePanel { Game = game, Box = box.Owner, Result = result };
    }

    /// <summary>
    /// Puts the game's main button in the gap between cost and result. The place is fixed, so a
    /// second call for the same panel would cover the first button.
    /// </summary>
    static Button Action(GamePanel panel, string name, string text, Action onClick)
    {
        var b = Kit.Button(panel.Box, name, text, Anchor.Top, new Vector2(0f, 276f), new Vector2(230f, 66f), null, 28f);
        b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>A label over a point of a stand.</summary>
    static Label Pinned(Hall hall, SceneObject parent, string name, string text, float size, Transform target, Vector2 box, Color? colour = null)
    {
        var l = Kit.Text(parent, name, text, size, Anchor.TopLeft, Vector2.Zero, box, colour);
        // The dark outline suits light text. Callers that write in Dark set it back to null
        // afterwards.
        l.OutlineColor = Dark;
        var pin = l.Owner.AddComponent<PinToWorld>();
        pin.Target = target;
        pin.View = hall.View;
        return l;
    }

    // ---- the games ----

    static void FortuneWheelGame(Hall hall, TopBarRefs top)
    {
        var stand = Stand(hall, "Fortune Wheel Stand", FortuneRadius);
        Model.Build(stand, RewardsSceneModels.WheelStand());
        var circle = stand.CreateChild("Circle");
        var colours = new Color[12];
        // Colours here and labels below both come from PrizeOfSector, so a sector's colour and
        // number cannot disagree.
        for (int i = 0; i < 12; i++) colours[i] = RewardsSceneModels.PrizeColour(FortuneWheelManager.PrizeOfSector(i));
        // The face is built on the circle that the manager is given to turn, so its prize anchors,
        // and the labels pinned to them, go round with it.
        var face = new Model(circle).Add(RewardsSceneModels.WheelFace(colours));

        var p = Panel(hall, 0, "Twelve prizes from 100 to 1000 coins. The wheel turns five times round and stops on yours.",
            FortuneTurnCost + " coins a spin", stand);
        var wheel = p.Game.AddComponent<FortuneWheelManager>();
        var tries = p.Game.AddComponent<TryManager>();
        tries.IntialTries = 1;
        wheel.TurnCost = FortuneTurnCost;
        wheel.Circle = circle;
        circle.AddComponent<WheelTicks>().Segments = 12;
        wheel.CurrentCoinsText = top.Coins;
        wheel.Diamonds = top.Diamonds;
        wheel.Gems = top.Gems;
        var spin = Action(p, "Spin", "SPIN", wheel.TurnWheel);
        spin.Label!.Color = Dark;
        wheel.TurnButton = spin;
        var delta = Kit.Text(p.Box, "Coins Delta", "", 48f, Anchor.Top, new Vector2(0f, 380f), new Vector2(266f, 70f), Look.Accent);
        delta.OutlineColor = Dark;
        delta.Owner.SetActive(false);
        wheel.CoinsDeltaText = delta;
        // The coins delta takes 380 to 450, inside the result's 370 to 490, so this game hides the
        // result label and uses the delta instead.
        p.Result.Owner.SetActive(false);
        for (int i = 0; i < 12; i++)
            Pinned(hall, p.Game, "Prize " + i, FortuneWheelManager.PrizeOfSector(i).ToString(), 24f, face.Transform("Prize Anchor " + i), new Vector2(70f, 30f));
        // The dialog hangs under the canvas, not under this game's group, so it is not hidden
        // along with the group.
        wheel.NotEnoughTries = NotEnoughTriesDialog(hall, tries);
        hall.Wheel = wheel;
        hall.Controls.Add(spin);
    }

    /// <summary>
    /// Built hidden and returned for the wheel's manager to show. Free Turn resets the tries and
    /// closes the dialog but does not spin; the player presses SPIN again.
    /// </summary>
    static SceneObject NotEnoughTriesDialog(Hall hall, TryManager tries)
    {
        var d = Kit.Dialog(hall.Canvas, "Not Enough Tries", "No Tries Left");
        var text = Kit.Text(d.Box, "Not Enough Tries Text", "The fortune wheel gives one try a visit. Take a free turn and spin as often as you like.",
            Look.BodySize, Anchor.Center, new Vector2(0f, -10f), new Vector2(520f, 90f));
        text.Wrap = true;
        var free = Kit.Button(d.Box, "Free Turn", "Free Turn", Palette.Good);
        free.OnClick.AddListener(() => { tries.ResetTries(); d.Root.SetActive(false); });
        var close = Kit.Button(d.Box, "Close Tries", "Close", MenuIdle);
        close.OnClick.AddListener(() => d.Root.SetActive(false));
        close.IsCancel = true;
        d.Root.AddComponent<DefaultFocus>().Button = free;
        Kit.DialogButtons(Look.Gap, free, close);
        return d.Root;
    }

    /// <summary>
    /// One dialog for the whole hall, handed to the bank.
    /// </summary>
    static SceneObject NotEnoughCoinsDialog(Hall hall)
    {
        var d = Kit.Dialog(hall.Canvas, "No Enough Coins", "Not Enough Coins");
        var text = Kit.Text(d.Box, "No Enough Coins Text", "That play costs more coins than you have. Exchange your diamonds and gems, or open the gift.",
            Look.BodySize, Anchor.Center, new Vector2(0f, -10f), new Vector2(520f, 90f));
        text.Wrap = true;
        var exchange = Kit.Button(d.Box, "Go Exchange", "Exchange", Palette.Good);
        // 6 is the Exchange's place in GameNames. The dialog is hidden first, so it does not stay
        // over the game it opens.
        exchange.OnClick.AddListener(() => { d.Root.SetActive(false); hall.Bank.ChooseGame(6); });
        var close = Kit.Button(d.Box, "Close Coins", "OK", MenuIdle);
        close.OnClick.AddListener(() => d.Root.SetActive(false));
        close.IsCancel = true;
        d.Root.AddComponent<DefaultFocus>().Button = exchange;
        Kit.DialogButtons(Look.Gap, exchange, close);
        return d.Root;
    }

    /// <summary>
    /// Builds any of the three pointer wheels. They differ only in their tags, their text and the
    /// flag that kind sets on the pointer.
    /// </summary>
    static void PointerWheelGame(Hall hall, int index, string[] tags, Action<Spin_wheel_1> kind, string description)
    {
        var stand = Stand(hall, GameNames[index] + " Stand");
        var wheel = PointerWheel.Build(stand.Transform, GameNames[index], Vector3.Zero, tags, out Spin_wheel_1 pointer);
        wheel.Owner.AddComponent<WheelTicks>().Segments = tags.Length;
        // Sets the pointer's kind before its Prizes are asked for the labels below.
        kind(pointer);
        var rig = wheel.Transform.Parent!.Owner;
        // Scaling the wheel's parent enlarges the wheel and the frame built into the rig next by
        // the same amount. The frame is not on the wheel itself, so it does not turn with it.
        rig.Transform.LocalScale = new Vector3(PointerRadius, PointerRadius, PointerRadius);
        Model.Build(rig, RewardsSceneModels.WheelStand().Where(part => !part.Name.StartsWith("Pointer", StringComparison.Ordinal)));
        // The pointer's own object carries its arrow, so the arrow is where the pointer's tip touches.
        var arrow = new Model(pointer.Owner);
        // The half turn about z flips the cone over, and z -0.16 puts it on the camera's side of
        // the wheel.
        arrow.Add(ModelPart.Mesh("Pointer Arrow", MeshKind.Cone, new Vector3(0f, 0.2f, -0.16f), new Vector3(0.2f, 0.3f, 0.12f), RewardsSceneModels.PointerRed).Turned(0f, 0f, 180f));
        arrow.Add(ModelPart.Mesh("Pointer Knob", MeshKind.Sphere, new Vector3(0f, 0.38f, -0.16f), new Vector3(0.16f, 0.16f, 0.16f), RewardsSceneModels.PointerRed));
        var face = new Model(wheel.Owner).Add(RewardsSceneModels.WheelFace(tags.Select(RewardsSceneModels.SegmentColour).ToList()));

        var p = Panel(hall, index, description, FortuneTurnCost + " coins a spin", stand);
        var game = p.Game.AddComponent<PointerWheelGame>();
        game.Wheel = wheel;
        game.Pointer = pointer;
        game.Result = p.Result;
        game.SpinButton = Action(p, "Spin " + GameNames[index], "SPIN", game.Spin);
        for (int i = 0; i < tags.Length; i++)
        {
            var won = pointer.Prizes(tags[i]);
            // The label follows what the pointer says the tag pays: no prizes gives Empty, a
            // single one gives its own name, and two or more give JACKPOT.
            string art = won.Count == 0 ? "Empty" : won.Count > 1 ? "JACKPOT" : won[0];
            Pinned(hall, p.Game, "Segment " + i, art, 20f, face.Transform("Prize Anchor " + i), new Vector2(110f, 28f));
        }
        hall.Controls.Add(game.SpinButton);
    }

    static void TreasureHuntGame(Hall hall)
    {
        var stand = Stand(hall, "Treasure Hunt Stand");
        var board = Model.Build(stand, RewardsSceneModels.TreasureBoard());
        var p = Panel(hall, 1, "Three treasures lie under nine spots. Dig three of them: every treasure you find pays coins.",
            FortuneTurnCost + " coins a hunt", stand);
        var hunt = p.Game.AddComponent<TreasureHunt>();
        hunt.Status = p.Result;
        for (int i = 0; i < 9; i++)
        {
            // Each button needs its own copy of i, or every spot would open slot 9, one past the
            // last.
            int slot = i;
            // Names count from 1 but anchors and slots from 0: the button Spot 1 is pinned to Spot
            // Anchor 0 and opens slot 0. The zero offset is only a start, as the pin places the
            // button.
            var b = Kit.Button(p.Game, "Spot " + (i + 1), "?", Anchor.TopLeft, Vector2.Zero, new Vector2(112f, 76f), Color.FromHex("#c98b4a"), 22f);
            var pin = b.Owner.AddComponent<PinToWorld>();
            pin.Target = board.Transform("Spot Anchor " + i);
            pin.View = hall.View;
            b.OnClick.AddListener(() => hunt.OpenSlot(slot));
            hunt.Slots.Add(b);
        }
        hunt.StartButton = Action(p, "Start Hunt", "Start Hunt", hunt.StartHunt);
        hall.Controls.Add(hunt.StartButton);
    }

    static void GiftGame(Hall hall)
    {
        var stand = Stand(hall, "Gift Stand");
        var gift = Model.Build(stand, RewardsSceneModels.Gift());
        gift["Present"].AddComponent<Spinning>().DegreesPerSecond = 40f;
        // The range in this text is typed in, not read from GiveReward, so a change to the payout
        // needs a change here too.
        var p = Panel(hall, 3, "A present every time you come by the gift stand: a handful of coins, from 100 to 1499.", "", stand);
        // The view comes first, so it sees the balance before the gift pays into it.
        var view = p.Game.AddComponent<GiftView>();
        p.Game.AddComponent<GiveReward>();
        view.Amount = p.Result;
        p.Result.FontSize = 40f;
        p.Result.Color = Look.Accent;
        Pinned(hall, p.Game, "Gift Caption", "For you!", 40f, gift.Transform("Amount Anchor"), new Vector2(300f, 56f), Look.Accent);
        // The gift has no button, but its empty entry keeps the later games' controls at their own
        // numbers; without it Symbol Match would land at 3 instead of 4.
        hall.Controls.Add(null);
    }

    static void SymbolMatchGame(Hall hall)
    {
        var stand = Stand(hall, "Symbol Match Stand");
        var cabinet = Model.Build(stand, RewardsSceneModels.SlotCabinet());
        var p = Panel(hall, 4, "Two reels. Two Jewels pay gems, two Coins pay coins, two Gifts pay coins or gems, two Stars or Crowns pay all three.",
            Coins_manager.MatchPlayCost + " coins a play", stand);
        var match = p.Game.AddComponent<SymbolMatch>();
        match.Result = p.Result;
        Pinned(hall, p.Game, "Match Sign", "MATCH 2", 36f, cabinet.Transform("Sign Anchor"), new Vector2(340f, 54f), Dark).OutlineColor = null;
        for (int i = 1; i <= 2; i++)
        {
            var anchor = cabinet.Transform("Reel Anchor " + i);
            var icon = UIKit.Icon(p.Game, "Reel Icon " + i, GameIcons.Star, SymbolMatch.ColourOf("Star"), Anchor.TopLeft, Vector2.Zero, new Vector2(86f, 86f));
            var pin = icon.Owner.AddComponent<PinToWorld>();
            pin.Target = anchor;
            pin.View = hall.View;
            // A second anchor 0.62 below the reel's own, so the name is pinned under the icon and
            // not on top of it.
            var below = cabinet.Root.CreateChild("Reel Name Anchor " + i);
            below.Transform.Position = anchor.Position + new Vector3(0f, -0.62f, 0f);
            // The reels rest grey with a question mark until the first play rolls them.
            var name = Pinned(hall, p.Game, "Reel " + i, "?", 22f, below.Transform, new Vector2(120f, 30f), Dark);
            name.OutlineColor = null;
            name.ShadowColor = null;
            if (i == 1) (match.Icon1, match.Reel1) = (icon, name);
            else (match.Icon2, match.Reel2) = (icon, name);
        }
        match.PlayButton = Action(p, "Play Match", "PLAY", match.Play);
        hall.Controls.Add(match.PlayButton);
    }

    static void ExchangeGame(Hall hall)
    {
        var stand = Stand(hall, "Exchange Stand");
        var counter = Model.Build(stand, RewardsSceneModels.ExchangeCounter());
        var p = Panel(hall, 6, "Turn every diamond into " + ExchangeCoins.CoinsPerDiamond + " coins and every gem into " + ExchangeCoins.CoinsPerGem + ".", "", stand);
        var exchange = p.Game.AddComponent<ExchangeCoins>();
        // Makes one row with an icon, a held amount and a rate, and returns the held label for the
        // exchange to fill in. The rate is the same constant the description prints.
        Label Holding(string name, Icon icon, Color colour, float y, int rate)
        {
            var row = Kit.Panel(p.Box, name + " Row", Anchor.Top, new Vector2(0f, y), new Vector2(266f, 48f), Dark);
            UIKit.Icon(row.Owner, name + " Row Icon", icon, colour, Anchor.Left, new Vector2(12f, 0f), new Vector2(28f, 28f));
            Kit.Text(row.Owner, name + " Rate", "× " + rate, 20f, Anchor.Right, new Vector2(-12f, 0f), new Vector2(80f, 40f), RewardsSceneModels.Gold, TextAlign.Right);
            return Kit.Text(row.Owner, name + " Held", "0", 24f, Anchor.Left, new Vector2(52f, 0f), new Vector2(120f, 40f), null, TextAlign.Left);
        }
        // The rows are 48 high and start at 160 and 214, which leaves 6 between them. The second
        // ends at 262, just above the button at 276.
        exchange.Diamonds = Holding("Diamonds", GameIcons.Diamond, RewardsSceneModels.Diamond, 160f, ExchangeCoins.CoinsPerDiamond);
        exchange.Crystals = Holding("Gems", GameIcons.Diamond, RewardsSceneModels.Gem, 214f, ExchangeCoins.CoinsPerGem);
        exchange.showed_text = p.Result;
        Pinned(hall, p.Game, "Exchange Sign", "COINS FOR GEMS", 32f, counter.Transform("Sign Anchor"), new Vector2(360f, 50f), Dark).OutlineColor = null;
        var button = Action(p, "Exchange Now", "Exchange", exchange.onExchange);
        // The same button is shared with RewardedVideo, so two components hold it besides the
        // Controls list.
        p.Game.AddComponent<RewardedVideo>().ExchangeButton = button;
        hall.Controls.Add(button);
    }
}

/*
 * Assembles a gameplay scene in one pass, from the ground up to the mission flow. Build runs top
 * to bottom, and each step hands its objects to later ones: the heroes go to the vehicle fitting,
 * camera rig and missions, and the UI's panels and buttons go to the controllers. Controllers get
 * their references by plain field assignment, so a new field on one of them has to be filled here.
 * The private helpers make the city, the heroes, the intro camera and the two environments, the
 * last of these through the scene's TemplateRegistry.
 */
using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Content;

/// <summary>
/// The two gameplay scenes, "Vark Scene" and "Vark Scene 1": placeholder ground and streets, the heroes,
/// every target of every level (switched on by the level controller), the mission squads, the level and
/// gameplay controllers, the dialogs, the mission intro and the day and night environments.
/// </summary>
public static class VarkScene
{
    /// <summary>
    /// Looks the layout up by the scene's name, then runs the full build below.
    /// </summary>
    public static void Build(Scene scene) => Build(scene, CityLayout.For(scene.Name));

    /// <summary>
    /// The layout supplies start points, headings and slots, but BuildGround still picks the city
    /// plan from scene.Name, so a layout passed in by hand does not change the streets.
    /// </summary>
    public static void Build(Scene scene, DistrictLayout layout)
    {
        BuildGround(scene, layout);
        var heroes = BuildHeroes(scene, layout);
        var targets = scene.CreateObject("Targets");
        var vehicles = DistrictVehicles.Build(scene, targets);
        DistrictVehicles.FitHeroes(heroes);
        var (tanks, helis, cars) = (vehicles.Tanks, vehicles.Helicopters, vehicles.Cars);
        // The enemy groups hang from the same Targets object that the vehicles were built with.
        var groups = EnemyPlacement.FillGroups(targets, layout);

        var ui = GameplayUi.Build(scene);
        var rig = HeroRig.Build(scene, heroes, ui.MobileControls.Transform, ui.GameControls.Transform, layout.HeroHeading);
        var camera = rig.MainCamera;
        // The rig's owner must carry a PlayCursor: the "!" only quiets the compiler, and a null
        // would travel on to the controls cards and the focus pause.
        var playCursor = rig.Rig.Owner.GetComponent<PlayCursor>()!;
        ControlsCards.Build(scene, ui, playCursor, vehicles.VehicleCamera);
        var options = OptionsScreen.Build(ui.Canvas, GameThemes.Hud);
        ui.PausedOptions.OnClick.AddListener(() => options.SetActive(true));
        scene.CreateObject("Focus Pause").AddComponent<FocusPause>().Play = playCursor;

        // Level controller.
        var level = scene.CreateObject("Game Handler").AddComponent<GameHandler>();
        level.player = heroes;
        level.levelCompletePanel = ui.LevelCompletePanel;
        level.controllerButton = ui.MobileControls;
        level.tanks = tanks;
        level.helicopters = helis;
        level.Cars = cars;
        level.EnemyAI = groups;
        level.Objective = ui.Objective;
        level.Tankkills = ui.TankKills;
        level.CarKills = ui.CarKills;
        level.HeliKills = ui.HeliKills;
        level.EnemyKills = ui.EnemyKills;
        level.KillsShowObj = ui.CounterPanels;

        // Dialogs.
        var dialogsObj = scene.CreateObject("Game Dialogs");
        dialogsObj.AddComponent<AudioSource>();
        var dialogs = dialogsObj.AddComponent<GameDialogs>();
        dialogs.successPanel = ui.SuccessPanel;
        dialogs.failedPanel = ui.FailedPanel;
        dialogs.pausedPanel = ui.PausedPanel;
        dialogs.RateUsPanel = ui.RatePanel;
        dialogs.GameControls = ui.GameControls;
        dialogs.PauseBtn = ui.PauseButton;
        dialogs.mobileControls = ui.MobileControls;
        dialogs.lvlComplete = SoundBank.SuccessJingle;
        dialogs.lvlFail = SoundBank.FailureJingle;
        dialogs.buttonSound = SoundBank.UiClick;

        // Gameplay state.
        var gm = scene.CreateObject("Game Manager").AddComponent<GameManager>();
        gm.PlayButton = ui.PlayButton;
        gm.CAdd = ui.CAdd;
        gm.GameControls = ui.GameControls;
        gm.MobileControls = ui.MobileControls;
        gm.Failed = ui.FailedLine;
        gm.MC = ui.MC;

        // Mission intro and missions.
        var missionsObj = scene.CreateObject("Missions");
        var typingSource = missionsObj.AddComponent<AudioSource>();
        var missions = missionsObj.AddComponent<Missions>();
        missions.clip = SoundBank.TypingTick;
        missions.audioSource = typingSource;
        missions.missionTextMesh = ui.MissionText;

        var introCam = BuildIntroCamera(scene, layout);
        var (missionList, introEnemies) = EnemyPlacement.FillMissions(scene, layout, heroes[0].Transform);
        var mh = scene.CreateObject("Mission Handler").AddComponent<MissionHandler>();
        mh.MissionList = missionList;
        mh.AIsForTweening = introEnemies;
        mh.SkipBtn = ui.SkipButton;
        mh.missions = missions;
        mh.Cam = introCam;
        mh.DayEnvoirnment = EnvironmentTemplate(scene, night: false);
        mh.NightEnvoirnment = EnvironmentTemplate(scene, night: true);

        // Comes last because it takes the level, game manager and mission handler, which must
        // exist with their fields filled.
        GameplayUi.Bind(ui, level, gm, mh, heroes, camera);
    }

    // ---- the city ----
    static void BuildGround(Scene scene, DistrictLayout layout)
    {
        // Each gameplay scene is its own district; buildings and props keep clear of every slot.
        var plan = scene.Name == GameScenes.VarkScene1 ? CityPlan.Harbour : CityPlan.Downtown;
        // Copied to a list once, so the city, the street life and the props all keep clear of the
        // same points.
        var slots = layout.GroundSlots.ToList();
        // City.Build is an argument here, so the city is made first and its result is passed to
        // StreetLife.
        StreetLife.Build(scene, plan, City.Build(scene, plan, slots), slots);
        StreetProps.Fill(scene, plan, slots);
    }

    // ---- heroes ----
    static List<SceneObject> BuildHeroes(Scene scene, DistrictLayout layout)
    {
        var list = new List<SceneObject>();
        // One set of start points, shared by both heroes.
        var starts = Robots.StartPoints(scene, layout.HeroStart, layout.HeroHeading);
        for (int i = 0; i < 2; i++)
        {
            var hero = Robots.BuildHero(scene, i, layout.HeroStart, layout.HeroHeading);
            hero.GetComponent<player_Position>()!.playerPos = starts;
            // Both heroes are built at the same start point and left inactive, so neither shows
            // until other code switches it on.
            hero.SetActive(false);
            list.Add(hero);
        }
        return list;
    }

    static SmoothFollow BuildIntroCamera(Scene scene, DistrictLayout layout)
    {
        // The camera's target is a bare node 1.5 above the hero start, turned to face opposite the
        // hero: a heading of 90 gives 270.
        var view = scene.CreateObject("Intro View", layout.HeroStart + new Vector3(0f, 1.5f, 0f));
        view.Transform.EulerAngles = new Vector3(0f, layout.HeroHeading + 180f, 0f);
        var cam = scene.CreateObject("Intro Camera");
        // This offset is along the world axes and ignores the heading: a start of (10, 0, 20) puts
        // the camera at (10, 8, 34).
        cam.Transform.Position = layout.HeroStart + new Vector3(0f, 8f, 14f);
        var c = cam.AddComponent<Camera>();
        c.FieldOfView = 55f;
        c.Depth = 1f;
        var follow = cam.AddComponent<SmoothFollow>();
        follow.target = view.Transform;
        follow.distance = 12f;
        follow.height = 6f;
        return follow;
    }

    /// <summary>
    /// Adds a position to the one-argument CreateObject, setting it just after the object is made.
    /// </summary>
    static SceneObject CreateObject(this Scene scene, string name, Vector3 position)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = position;
        return o;
    }

    // ---- environments ----
    /// <summary>The day's or the night's sky as a template the mission flow shows one of; the night lights the lamps.</summary>
    static SceneObject EnvironmentTemplate(Scene scene, bool night)
    {
        string name = night ? "Night Environment" : "Day Environment";
        // The lambda runs only if the scene has no living template of this name; Get then marks
        // the result as a template and deactivates it, so both environments start hidden.
        return TemplateRegistry.Of(scene).Get(name, s =>
        {
            var env = s.CreateObject(name);
            SceneEnvironment.Add(env, night ? EnvironmentLooks.Night : EnvironmentLooks.Day);
            if (night) env.AddComponent<NightLights>();
            return env;
        });
    }
}

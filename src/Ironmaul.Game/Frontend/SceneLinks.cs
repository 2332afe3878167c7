using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>A loading screen that goes on to the scene at build index 1 as soon as it shows.</summary>
public class Loading : Behaviour
{
    protected override void OnFirstFrame() => Scenes.LoadScene(1);
}

/// <summary>Leads back to the scene at build index 0 (the start of the game).</summary>
public class MiniGameIndex : Behaviour
{
    public void LoadScene() => Scenes.LoadScene(0);
}

/// <summary>Shows its panel with the configured text whenever it is switched on.</summary>
public class PopUp : Behaviour
{
    public SceneObject? pop_up_panel;
    public string text_to_show = "";
    public Label? pop_up_text;

    protected override void OnActivate()
    {
        if (pop_up_panel.Exists()) pop_up_panel!.SetActive(true);
        if (pop_up_text.Exists()) pop_up_text!.Text = text_to_show;
    }
}

/// <summary>Makes the button on its object open the game's store page.</summary>
public class RateUS : Behaviour
{
    public Button? RateUSButton;

    protected override void OnFirstFrame()
    {
        RateUSButton = GetComponent<Button>();
        RateUSButton?.OnClick.AddListener(() => OrvaneAds.RateUs(Engine));
    }
}

/// <summary>Makes the button on its object open the developer's store page.</summary>
public class MoreGames : Behaviour
{
    public Button? MoreAppsButton;

    protected override void OnFirstFrame()
    {
        MoreAppsButton = GetComponent<Button>();
        MoreAppsButton?.OnClick.AddListener(() => OrvaneAds.MoreApps(Engine));
    }
}

using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// The card a new player sees on the first start of play: how to move, look and strike, named for the
/// device in use and renamed when the player picks up another. Each step turns green once done; when all
/// three are done the card fades and never shows again (the settings remember it).
/// </summary>
public class FirstPlayHint : Behaviour
{
    /// <summary>The card, shown only while the hero is in play.</summary>
    public SceneObject? Card;
    /// <summary>Per first step: the action's label and the label naming what to press.</summary>
    public readonly List<(Label Action, Label Press)> Steps = new();
    /// <summary>Every element of the card, faded together.</summary>
    public readonly List<UIElement> Faded = new();
    public PlayCursor? Play;
    /// <summary>The wreck's corner view, drawn where the card stands: while it shows, the card steps aside.</summary>
    public SceneObject? CornerView;
    public Color Done = Palette.Good;
    public float FadeSeconds = 1.2f;

    static readonly Curve Fade = new(CurveEase.Smooth, (0f, 1f), (1f, 0f));

    readonly bool[] done = new bool[3];
    readonly List<float> baseAlpha = new();
    InputDevice? shown;
    double fadeStart = -1;

    /// <summary>The card is gone for good: followed now or on an earlier start.</summary>
    public bool Finished { get; private set; }

    protected override void OnFirstFrame()
    {
        foreach (var e in Faded) baseAlpha.Add(AlphaOf(e));
        if (Settings.GetInt(GameKeys.ControlsHintSeen) == 1) Finish();
        else if (Card.Exists()) Card!.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (Finished || !Card.Exists()) return;
        if (fadeStart >= 0)
        {
            // Unscaled: the fade runs on through a slow-motion throw.
            float t = (float)((Time.UnscaledTime - fadeStart) / FadeSeconds);
            SetAlpha(Fade[t]);
            if (t >= 1f) Finish();
            return;
        }

        bool inPlay = Play.Exists() && Play!.InPlay;
        Card!.SetActive(inPlay && !(CornerView.Exists() && CornerView!.ActiveInHierarchy));
        if (!inPlay) return;
        if (shown != Input.DeviceInUse) NameButtonsOf(Input.DeviceInUse);

        Mark(0, MathF.Abs(Input.GetAxis("Horizontal")) > 0.3f || MathF.Abs(Input.GetAxis("Vertical")) > 0.3f);
        Mark(1, Input.GetAxis("Mouse X") != 0f || Input.GetAxis("Mouse Y") != 0f);
        Mark(2, Input.GetButtonDown("hit2") || Input.GetButtonDown("hit1") || Input.GetButtonDown("hit3"));
        if (done[0] && done[1] && done[2])
        {
            Settings.SetInt(GameKeys.ControlsHintSeen, 1);
            fadeStart = Time.UnscaledTime;
        }
    }

    void NameButtonsOf(InputDevice device)
    {
        shown = device;
        var lines = ControlsSheet.FirstStepsFor(device, Input.Bindings);
        for (int i = 0; i < Steps.Count && i < lines.Count; i++)
        {
            Steps[i].Action.Text = lines[i].Action;
            Steps[i].Press.Text = lines[i].Press;
        }
    }

    void Mark(int step, bool now)
    {
        if (done[step] || !now || step >= Steps.Count) return;
        done[step] = true;
        Steps[step].Action.Color = Done;
        Steps[step].Press.Color = Done;
    }

    void Finish()
    {
        Finished = true;
        if (Card.Exists()) Card!.SetActive(false);
    }

    void SetAlpha(float k)
    {
        for (int i = 0; i < Faded.Count && i < baseAlpha.Count; i++)
        {
            switch (Faded[i])
            {
                case Label l: l.Color = l.Color.WithAlpha(baseAlpha[i] * k); if (l.ShadowColor is Color s) l.ShadowColor = s.WithAlpha(0.6f * k); break;
                case Image img: img.Color = img.Color.WithAlpha(baseAlpha[i] * k); break;
            }
        }
    }

    static float AlphaOf(UIElement e) => e switch { Label l => l.Color.A, Image i => i.Color.A, _ => 1f };
}

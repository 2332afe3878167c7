using System.Collections;
using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// The twelve-sector prize wheel: a spin costs <see cref="TurnCost"/> coins, turns the wheel through five
/// full turns plus a random sector over four eased seconds and pays the coins of the sector it stops on.
/// It also owns the balance texts of the rewards hall and counts them up to new values for every change.
/// </summary>
public sealed class FortuneWheelManager : Behaviour
{
    /// <summary>Seconds a spin takes.</summary>
    public const float SpinSeconds = 4f;
    /// <summary>Five full turns before the chosen sector.</summary>
    public const float FullTurns = 1800f;

    public SceneObject? NotEnoughTries;
    public bool _isStarted;
    public List<float> _sectorsAngles = new();
    public float _finalAngle;
    public float _startAngle;
    public float _currentLerpRotationTime;
    public Button? TurnButton;
    /// <summary>The wheel graphic, turned about its z axis.</summary>
    public SceneObject? Circle;
    public Label? CoinsDeltaText;
    public Label? CurrentCoinsText;
    public int TurnCost = 250;
    public int CurrentCoinsAmount;
    public int PreviousCoinsAmount;
    public Label? Diamonds;
    public Label? Gems;
    public int CurrentAmountGems;
    public int PreviousAmountGems;
    public int CurrentAmountDiamonds;
    public int PreviousAmountDiamonds;
    /// <summary>Completed spins and pointer pay-outs of this scene load.</summary>
    public int SpinCount;

    static readonly float[] SectorAngles = { 30, 60, 90, 120, 150, 180, 210, 240, 270, 300, 330, 360 };

    /// <summary>Coins of the sector the wheel rests on, by its angle (modulo 360, whole degrees).</summary>
    public static int PrizeFor(int angle) => angle switch
    {
        0 => 1000,
        -30 => 100,
        -60 => 300,
        -90 => 700,
        -120 => 100,
        -150 => 200,
        -180 => 900,
        -210 => 100,
        -240 => 300,
        -270 => 500,
        -300 => 100,
        -330 => 200,
        _ => 300,
    };

    /// <summary>The coins a sector pays, by its place on the wheel (0 the sector under the pointer at rest, counting anticlockwise).</summary>
    public static int PrizeOfSector(int sector) => PrizeFor(-(sector % 12) * 30);

    protected override void OnCreate()
    {
        PreviousCoinsAmount = CurrentCoinsAmount;
        if (CurrentCoinsText != null) CurrentCoinsText.Text = CurrentCoinsAmount.ToString();
        Time.TimeScale = 1f;
    }

    /// <summary>Starts a spin (the spin button).</summary>
    public void TurnWheel()
    {
        var tries = Engine.FindComponent<TryManager>(includeInactive: true);
        if (tries != null && tries.Tries < 1)
        {
            NotEnoughTries?.SetActive(true);
            return;
        }
        tries?.OnSpin();
        if (CurrentCoinsAmount < TurnCost) return;

        _currentLerpRotationTime = 0f;
        _sectorsAngles = new List<float>(SectorAngles);
        float randomFinalAngle = _sectorsAngles[Random.Range(0, _sectorsAngles.Count)];
        _isStarted = true;
        PreviousCoinsAmount = CurrentCoinsAmount;
        CurrentCoinsAmount -= TurnCost;
        Bank(-TurnCost);
        _finalAngle = -(randomFinalAngle + FullTurns);
        ShowDelta("-" + TurnCost);
        StartSequence(HideCoinsDelta());
        StartSequence(UpdateCoinsAmount());
    }

    protected override void OnFrame()
    {
        if (TurnButton != null)
        {
            bool usable = !_isStarted && CurrentCoinsAmount >= TurnCost;
            TurnButton.Interactable = usable;
            // The full-white tint is written as 255 per channel; the image clamps it to white.
            if (TurnButton.TargetImage != null) TurnButton.TargetImage.Color = new Color(255, 255, 255, usable ? 1f : 0.5f);
        }
        if (!_isStarted) return;

        _currentLerpRotationTime += Time.DeltaTime;
        if (_currentLerpRotationTime > SpinSeconds || WheelAngle == _finalAngle)
        {
            _currentLerpRotationTime = SpinSeconds;
            _isStarted = false;
            _startAngle = _finalAngle % 360f;
            GiveAwardByAngle();
            StartSequence(HideCoinsDelta());
        }
        float t = _currentLerpRotationTime / SpinSeconds;
        t = t * t * t * (t * (6f * t - 15f) + 10f);
        float angle = _startAngle + (_finalAngle - _startAngle) * t;
        if (Circle != null) Circle.Transform.LocalRotation = MathX.Euler(0f, 0f, angle);
    }

    /// <summary>The wheel graphic's z angle as the transform reports it.</summary>
    float WheelAngle => Circle != null ? Circle.Transform.LocalEulerAngles.Z : 0f;

    void GiveAwardByAngle()
    {
        int prize = PrizeFor((int)_startAngle);
        PreviousCoinsAmount = CurrentCoinsAmount;
        CurrentCoinsAmount += prize;
        Bank(prize);
        ShowDelta("+" + prize);
        StartSequence(UpdateCoinsAmount());
        if (SpinCount % 2 == 0)
        {
            Log.Info("SpinCount   " + SpinCount);
            MiniGamesInterstitial.Show(Engine);
        }
        SpinCount++;
    }

    // The wheel's charge and prize are the player's coins: they go to the scene's balance and the store,
    // so what the wheel pays can be spent elsewhere.
    void Bank(int change)
    {
        var bank = Coins_manager.instance;
        if (bank.Exists() && bank!.Engine == Engine) bank.AddCoins(change);
        else Settings.SetInt(GameKeys.Coins, Settings.GetInt(GameKeys.Coins, 0) + change);
    }

    void ShowDelta(string text)
    {
        if (CoinsDeltaText == null) return;
        CoinsDeltaText.Text = text;
        CoinsDeltaText.Owner.SetActive(true);
    }

    /// <summary>Hides the "+n" / "-n" change a second after it was shown.</summary>
    public IEnumerator HideCoinsDelta()
    {
        yield return Wait.Seconds(1f);
        CoinsDeltaText?.Owner.SetActive(false);
    }

    public IEnumerator UpdateCoinsAmount() => CountUp(CurrentCoinsText, () => PreviousCoinsAmount, () => CurrentCoinsAmount, v => PreviousCoinsAmount = v);
    public IEnumerator UpdateDiamondsAmount() => CountUp(Diamonds, () => PreviousAmountDiamonds, () => CurrentAmountDiamonds, v => PreviousAmountDiamonds = v);
    public IEnumerator UpdateGemsAmount() => CountUp(Gems, () => PreviousAmountGems, () => CurrentAmountGems, v => PreviousAmountGems = v);

    /// <summary>Counts a balance text from the previous to the current amount in half a second.</summary>
    IEnumerator CountUp(Label? text, Func<int> previous, Func<int> current, Action<int> setPrevious)
    {
        float elapsed = 0f;
        while (elapsed < 0.5f)
        {
            if (text != null) text.Text = ((int)MathX.Lerp(previous(), current(), elapsed * 2f)).ToString();
            elapsed += Engine.Time.DeltaTime;
            yield return Wait.EndOfFrame;
        }
        setPrevious(current());
        if (text != null) text.Text = current().ToString();
    }
}

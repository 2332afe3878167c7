using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// The sound of winning: a coin chime while any balance (coins, diamonds, gems) rises, and a fanfare for a
/// big prize. It listens to the balances themselves, so every game of the hall sounds the same way.
/// </summary>
public class BalanceChime : Behaviour
{
    /// <summary>A rise of this much at once is a prize worth a fanfare.</summary>
    public int BigPrize = 100;
    /// <summary>Seconds between chimes while a balance keeps counting up.</summary>
    public float ChimeEvery = 0.09f;

    static readonly string[] Balances = { GameKeys.Coins, GameKeys.Diamonds, GameKeys.Gems };
    readonly int[] seen = new int[3];
    double nextChime;

    protected override void OnFirstFrame()
    {
        for (int i = 0; i < Balances.Length; i++) seen[i] = Settings.GetInt(Balances[i]);
    }

    protected override void OnFrame()
    {
        int rise = 0;
        for (int i = 0; i < Balances.Length; i++)
        {
            int now = Settings.GetInt(Balances[i]);
            if (now > seen[i]) rise = Math.Max(rise, now - seen[i]);
            seen[i] = now;
        }
        if (rise <= 0) return;
        if (rise >= BigPrize) Audio.PlayClipAtPoint(SoundBank.WheelWin, Transform.Position, 0.8f);
        if (Time.UnscaledTime < nextChime) return;
        nextChime = Time.UnscaledTime + ChimeEvery;
        Audio.PlayClipAtPoint(SoundBank.Coin, Transform.Position, 0.6f);
    }
}

using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>Limits the fortune wheel by tries. Only the first spin of a scene load uses one, a second after it starts.</summary>
public sealed class TryManager : Behaviour
{
    public int Tries;
    public int IntialTries = 1;
    public bool once;

    protected override void OnFirstFrame()
    {
        once = true;
        Tries = IntialTries;
    }

    public void OnSpin()
    {
        if (!once) return;
        once = false;
        Invoke(nameof(BoolTrue), 1f);
    }

    public void BoolTrue() => Tries--;

    /// <summary>A free turn: the tries are full again.</summary>
    public void ResetTries()
    {
        Tries = IntialTries;
        CustomAnalytics.logLevelStarted(Engine, "Spin", "GetFreeTurn");
    }
}

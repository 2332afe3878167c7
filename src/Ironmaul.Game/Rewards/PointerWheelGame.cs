using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// The controls of a physical pointer wheel: the spin button charges a spin and sets the wheel turning;
/// once it rests the pointer pays (see <see cref="Spin_wheel_1"/>) and the result line says what.
/// </summary>
public sealed class PointerWheelGame : Behaviour
{
    public PointerWheel? Wheel;
    public Spin_wheel_1? Pointer;
    public Button? SpinButton;
    public Label? Result;

    protected override void OnCreate()
    {
        if (Wheel != null) Wheel.Settled += OnSettled;
    }

    protected override void OnDestroyed()
    {
        if (Wheel != null) Wheel.Settled -= OnSettled;
    }

    /// <summary>The spin button.</summary>
    public void Spin()
    {
        var bank = Coins_manager.instance;
        if (Wheel == null || !Wheel.IsIdle || !bank.Exists() || !bank!.TrySpin()) return;
        Wheel.Spin();
        if (Result != null) Result.Text = "Round and round...";
    }

    protected override void OnFrame()
    {
        if (SpinButton != null && Wheel != null) SpinButton.Interactable = Wheel.IsIdle;
    }

    void OnSettled(int segment)
    {
        if (Result == null || Wheel == null || Pointer == null || segment < 0 || segment >= Wheel.Tags.Count) return;
        Result.Text = Pointer.Outcome(Wheel.Tags[segment]);
    }
}

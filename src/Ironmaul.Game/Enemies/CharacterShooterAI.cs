namespace Ironmaul.Game;

/// <summary>
/// The second soldier controller. Whatever its name, it always fights: it chases and strikes like a
/// fighter, never releases the body's limbs (they stay as the body left them), and chases the
/// <see cref="SoldierController.Target"/> the scene gives it instead of looking the player up.
/// </summary>
public class CharacterShooterAI : SoldierController
{
    protected override bool Fights => true;

    protected override void OnFirstFrame() => LookUpPartners();
}

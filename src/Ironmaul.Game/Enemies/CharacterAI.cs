using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// The enemy soldier's controller. Fighters chase the player inside the alert radius and strike in
/// range; shooters stand where they are and leave the firing to the <see cref="ShootingAI"/> beside
/// them. Both are knocked down by hits, stand up again and die alike.
/// </summary>
public class CharacterAI : SoldierController
{
    public enum EnemyType { shooter = 0, fighter = 1 }

    public EnemyType enemyType = EnemyType.fighter;
    public bool isRB;

    protected override bool Fights => enemyType == EnemyType.fighter;

    protected override void OnFirstFrame()
    {
        Target = Engine.FindWithTag(GameTags.Player)?.Transform;
        isRB = false;
        LookUpPartners();
    }

    protected override void ReleaseLimbs(float distance)
    {
        if (isRB || distance > (agent?.StoppingDistance ?? 0f) + 2f) return;
        isRB = true;
        Limbs?.Release();
    }
}

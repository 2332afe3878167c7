using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// Makes an object a bullet: it goes at once when it touches the player, and three seconds after it
/// first touches anything else. The damage is the receiver's business (its health component).
/// </summary>
public class DestroyBullet : Behaviour
{
    public const float AfterContact = 3f;

    protected override void OnContactBegin(Contact contact)
    {
        if (contact.Other.CompareTag(GameTags.Player)) Destroy(Owner);
        else Invoke(nameof(_destroy), AfterContact);
    }

    public void _destroy() => Destroy(Owner);
}

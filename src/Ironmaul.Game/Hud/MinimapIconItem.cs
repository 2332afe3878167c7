using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>Marks a target as carrying a minimap icon item (a level can hide only those); no behaviour of its own.</summary>
public sealed class MinimapIconItem : Component
{
}

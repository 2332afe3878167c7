using System.Reflection;

namespace Ironmaul.Game;

/// <summary>The version of this build, as players see it (the main menu's corner, --version, the report).</summary>
public static class GameVersion
{
    /// <summary>The version the build was stamped with ("0.1.0").</summary>
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
}

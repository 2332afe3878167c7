namespace Ironmaul.Platform;

/// <summary>One scene the game can load: its name, its place in the build list and its builder.</summary>
public sealed record SceneEntry(string Name, int BuildIndex, Action<Scene> Build);

/// <summary>The scenes of the build, by name and build index.</summary>
public sealed class SceneCatalogue
{
    readonly List<SceneEntry> entries = new();

    public IReadOnlyList<SceneEntry> Entries => entries;

    /// <summary>Adds a scene at the next build index.</summary>
    public SceneCatalogue Add(string name, Action<Scene> build)
    {
        if (Find(name) != null) throw new ArgumentException($"scene \"{name}\" is already in the catalogue");
        entries.Add(new SceneEntry(name, entries.Count, build));
        return this;
    }

    public SceneEntry? Find(string name)
    {
        foreach (var e in entries) if (e.Name == name) return e;
        return null;
    }

    public SceneEntry? At(int buildIndex) => buildIndex >= 0 && buildIndex < entries.Count ? entries[buildIndex] : null;

    /// <summary>A scene by name, or by build index when the text is a number.</summary>
    public SceneEntry? Resolve(string nameOrIndex) =>
        Find(nameOrIndex) ?? (int.TryParse(nameOrIndex, out int i) ? At(i) : null);
}

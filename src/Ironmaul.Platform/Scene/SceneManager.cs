namespace Ironmaul.Platform;

/// <summary>An asynchronous scene load in progress.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(SceneEntry entry) { Entry = entry; }
    internal SceneEntry Entry { get; }
    /// <summary>0 to 1; 0.9 while waiting for activation, as the loading screens expect.</summary>
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    /// <summary>When false the load stops at 0.9 until set true.</summary>
    public bool AllowSceneActivation { get; set; } = true;
    internal int FramesWaited;
}

/// <summary>
/// Loads scenes from the catalogue. A load replaces the whole scene at the end of the frame;
/// an unknown name or index logs an error and keeps the current scene.
/// </summary>
public sealed class SceneManager
{
    readonly Engine engine;
    SceneEntry? pending;
    SceneLoad? pendingAsync;

    internal SceneManager(Engine engine) { this.engine = engine; }

    public SceneCatalogue Catalogue { get; internal set; } = new();

    public Scene? ActiveScene => engine.ActiveScene;
    public string ActiveSceneName => engine.ActiveScene?.Name ?? "";
    public int ActiveSceneBuildIndex => engine.ActiveScene?.BuildIndex ?? -1;
    public int SceneCountInBuild => Catalogue.Entries.Count;

    /// <summary>How many scenes have been loaded since the engine started.</summary>
    public int LoadCount { get; internal set; }

    public void LoadScene(string name)
    {
        var e = Catalogue.Find(name);
        if (e == null) { engine.Log.Error($"scene \"{name}\" is not in the build"); return; }
        pending = e;
    }

    public void LoadScene(int buildIndex)
    {
        var e = Catalogue.At(buildIndex);
        if (e == null) { engine.Log.Error($"scene build index {buildIndex} is not in the build"); return; }
        pending = e;
    }

    /// <summary>Starts loading a scene over a few frames; null when the name is unknown.</summary>
    public SceneLoad? LoadSceneAsync(string name)
    {
        var e = Catalogue.Find(name);
        if (e == null) { engine.Log.Error($"scene \"{name}\" is not in the build"); return null; }
        return pendingAsync = new SceneLoad(e);
    }

    public SceneLoad? LoadSceneAsync(int buildIndex)
    {
        var e = Catalogue.At(buildIndex);
        if (e == null) { engine.Log.Error($"scene build index {buildIndex} is not in the build"); return null; }
        return pendingAsync = new SceneLoad(e);
    }

    public void ReloadActiveScene()
    {
        if (engine.ActiveScene != null) LoadScene(engine.ActiveScene.Name);
    }

    /// <summary>At the end of a frame: the scene that should replace the current one, if any.</summary>
    internal SceneEntry? TakePending()
    {
        if (pending != null)
        {
            var p = pending;
            pending = null;
            pendingAsync = null;
            return p;
        }
        if (pendingAsync != null)
        {
            var a = pendingAsync;
            a.FramesWaited++;
            // A few frames of visible progress, then activation when allowed.
            a.Progress = Math.Min(0.9f, a.FramesWaited * 0.3f);
            if (a.Progress >= 0.9f && a.AllowSceneActivation)
            {
                a.Progress = 1f;
                a.IsDone = true;
                pendingAsync = null;
                return a.Entry;
            }
        }
        return null;
    }

    internal void Clear() { pending = null; pendingAsync = null; }
}

using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>One enemy of a mission: its AI controller and its ragdoll, switched together.</summary>
public sealed class AIObject : ISceneData
{
    public SceneObject? Controller;
    public SceneObject? Ragdol;

    /// <summary>Both objects still exist.</summary>
    public bool IsComplete => Controller.Exists() && Ragdol.Exists();

    public object CloneForSpawn() => MemberwiseClone();
}

/// <summary>A mission: won when as many enemies have died as <see cref="AIs"/> has entries.</summary>
public sealed class Mission : ISceneData
{
    public string name = "";
    public string Description = "";
    /// <summary>Display image (an icon name until pictures exist).</summary>
    public string missionImg = "";
    public List<AIObject> AIs = new();
    public List<Transform> ExtraObjectsToEnable = new();
    public List<Transform> ExtraObjectsToDisable = new();

    public object CloneForSpawn()
    {
        var m = (Mission)MemberwiseClone();
        m.AIs = AIs.ConvertAll(a => (AIObject)a.CloneForSpawn());
        m.ExtraObjectsToEnable = new(ExtraObjectsToEnable);
        m.ExtraObjectsToDisable = new(ExtraObjectsToDisable);
        return m;
    }
}

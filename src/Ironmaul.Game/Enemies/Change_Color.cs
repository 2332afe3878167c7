using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// On the body mesh of every tank, helicopter and traffic car: once the vehicle is marked destroyed it
/// counts the kill for the level, blackens the body (the wreck's look) and asks the level controller to
/// check the objective. It does this once, in the first frame that sees the mark.
/// </summary>
public class Change_Color : Behaviour
{
    public int materialIndex;
    public bool isDestroy;
    public bool car;
    public bool tank;
    public bool once;

    public enum Kind { Car, Tank, Helicopter }

    public Kind VehicleKind => car ? Kind.Car : tank ? Kind.Tank : Kind.Helicopter;

    protected override void OnFirstFrame()
    {
        once = true;
        // The wreck's look sets two colours and two keywords: their room now, not in the fight.
        GetComponent<MeshRenderer>()?.Material.MakeRoom(2, 2);
    }

    protected override void OnFrame()
    {
        if (!isDestroy || !once) return;
        once = false;
        var handler = GameHandler.handler;
        if (handler.Exists())
        {
            switch (VehicleKind)
            {
                case Kind.Car: handler!.CarKillCount++; break;
                case Kind.Tank: handler!.TannkKillCount++; break;
                default: handler!.HelicopterKillCount++; break;
            }
        }
        Blacken();
        if (handler.Exists()) handler!.OnLevelSuccess();
    }

    void Blacken()
    {
        var renderer = GetComponent<MeshRenderer>();
        // Our renderers carry one material each.
        if (renderer == null || materialIndex != 0)
        {
            Log.Warning($"Change_Color on {Owner.Name}: no material {materialIndex} to blacken", Owner);
            return;
        }
        var m = renderer.Material;
        if (VehicleKind == Kind.Helicopter)
        {
            m.EnableKeyword("_EmissionColor");
            m.EnableKeyword("_Color");
            m.SetColor("_EmissionColor", Color.Black);
            m.SetColor("_Color", Color.Black);
        }
        else
        {
            m.EnableKeyword("_Color");
            m.SetColor("_Color", Color.Black);
        }
    }

    public void Set_Destroyed_Color() => isDestroy = true;
}

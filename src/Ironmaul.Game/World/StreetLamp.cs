using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>A street light of the city: dark by day, glowing with a pool of light on the pavement by night.</summary>
public class StreetLamp : Behaviour
{
    public static readonly Color Glow = Color.FromHex("#ffd27a");
    public MeshRenderer? Head;
    public SceneObject? Pool;
    public bool Lit { get; private set; }

    public void SetLit(bool lit)
    {
        Lit = lit;
        if (Head != null)
        {
            var m = Head.Material;
            m.Color = lit ? Glow : Color.FromHex("#d9d9d9");
            m.SetColor("_EmissionColor", Glow * 1.4f);
            if (lit) m.EnableKeyword("_EMISSION"); else m.DisableKeyword("_EMISSION");
        }
        if (Pool.Exists())
        {
            Pool!.SetActive(lit);
            var pm = Pool.GetComponent<MeshRenderer>()!.Material;
            pm.SetColor("_EmissionColor", Glow * 0.6f);
            pm.EnableKeyword("_EMISSION");
        }
    }
}

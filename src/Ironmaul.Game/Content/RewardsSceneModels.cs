using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Content;

/// <summary>
/// The rewards hall's models as part tables: the hall itself, the wheels (built at radius 1 and scaled), the
/// gift, the slot cabinet, the treasure board and the exchange counter. Everything faces the hall's camera,
/// which looks along +z, so a wheel turns about its z axis.
/// </summary>
public static class RewardsSceneModels
{
    public static readonly Color Frame = Color.FromHex("#7a3cc8");
    public static readonly Color Gold = Color.FromHex("#ffc233");
    public static readonly Color Cream = Color.FromHex("#fff4e0");
    public static readonly Color PointerRed = Color.FromHex("#e0524a");
    public static readonly Color Diamond = Color.FromHex("#3fd0e0");
    public static readonly Color Gem = Color.FromHex("#3ec26b");

    /// <summary>The colour of a fortune-wheel sector by the coins it pays.</summary>
    public static Color PrizeColour(int coins) => coins switch
    {
        >= 1000 => Gold,
        >= 900 => PointerRed,
        >= 700 => Color.FromHex("#9b59d0"),
        >= 500 => Color.FromHex("#3b8fe0"),
        >= 300 => Color.FromHex("#5cc96b"),
        >= 200 => Color.FromHex("#ff8a3d"),
        _ => Color.FromHex("#2ec4b6"),
    };

    /// <summary>The colour of a pointer-wheel segment by its tag, so the art says what it pays.</summary>
    public static Color SegmentColour(string tag) => tag switch
    {
        "Coins" => Gold,
        "Empty" => Color.FromHex("#9aa0ab"),
        "10" => Color.FromHex("#9b59d0"),
        "Diamonds" => Diamond,
        "Jewels" => Gem,
        "Star" => Color.FromHex("#ff5d8f"),
        _ => Color.FromHex("#ff8a3d"),
    };

    /// <summary>The bright hall: a warm floor, a striped back wall, pillars, bunting and the stage.</summary>
    public static IEnumerable<ModelPart> Hall()
    {
        yield return ModelPart.Mesh("Floor", MeshKind.Cube, new Vector3(0f, -3.4f, 6f), new Vector3(40f, 0.4f, 30f), Color.FromHex("#f3d9b1"));
        yield return ModelPart.Mesh("Back Wall", MeshKind.Cube, new Vector3(0f, 3f, 5f), new Vector3(40f, 16f, 0.4f), Color.FromHex("#ffe8f0"));
        string[] stripes = { "#fff1b8", "#d7f5e3", "#ffd6e5", "#d6ecff" };
        for (int i = 0; i < 15; i++)
            yield return ModelPart.Mesh("Wall Stripe " + i, MeshKind.Cube, new Vector3(-14f + i * 2f, 3f, 4.75f), new Vector3(1f, 16f, 0.1f),
                Color.FromHex(stripes[i % stripes.Length]));
        foreach (float x in new[] { -5.4f, 5.4f })
        {
            string side = x < 0 ? "Left" : "Right";
            yield return ModelPart.Mesh(side + " Pillar", MeshKind.Cylinder, new Vector3(x, 1.6f, 2f), new Vector3(0.8f, 10f, 0.8f), Color.FromHex("#f7c873"));
            yield return ModelPart.Mesh(side + " Pillar Foot", MeshKind.Cube, new Vector3(x, -3f, 2f), new Vector3(1.3f, 0.5f, 1.3f), Frame);
            yield return ModelPart.Mesh(side + " Pillar Lamp", MeshKind.Sphere, new Vector3(x, 4.2f, 1.5f), new Vector3(0.7f, 0.7f, 0.7f), Cream);
        }
        string[] flags = { "#e0524a", "#ffc233", "#3ec26b", "#3b8fe0", "#9b59d0", "#ff8a3d" };
        for (int i = 0; i < 21; i++)
        {
            float x = -10f + i;
            float sag = 0.35f * MathF.Cos((x / 10f) * MathF.PI * 0.5f);
            yield return ModelPart.Mesh("Bunting " + i, MeshKind.Cone, new Vector3(x, 3.9f - sag, 1.2f), new Vector3(0.5f, 0.6f, 0.08f),
                Color.FromHex(flags[i % flags.Length])).Turned(0f, 0f, 180f);
        }
        yield return ModelPart.Mesh("Stage", MeshKind.Cylinder, new Vector3(0f, -3.05f, 1.4f), new Vector3(7f, 0.4f, 3.4f), Frame);
        yield return ModelPart.Mesh("Stage Edge", MeshKind.Cylinder, new Vector3(0f, -2.8f, 1.4f), new Vector3(6.4f, 0.12f, 3f), Gold);
    }

    /// <summary>The fixed part of a wheel of radius 1: the A-frame it stands on and the red pointer over its top.</summary>
    public static IEnumerable<ModelPart> WheelStand()
    {
        yield return ModelPart.Mesh("Stand Foot", MeshKind.Cube, new Vector3(0f, -1.45f, 0.35f), new Vector3(1.5f, 0.22f, 0.7f), Frame);
        yield return ModelPart.Mesh("Stand Left Leg", MeshKind.Cube, new Vector3(-0.3f, -0.75f, 0.3f), new Vector3(0.12f, 1.4f, 0.12f), Frame).Turned(0f, 0f, -18f);
        yield return ModelPart.Mesh("Stand Right Leg", MeshKind.Cube, new Vector3(0.3f, -0.75f, 0.3f), new Vector3(0.12f, 1.4f, 0.12f), Frame).Turned(0f, 0f, 18f);
        yield return ModelPart.Mesh("Pointer Arrow", MeshKind.Cone, new Vector3(0f, 1.06f, -0.16f), new Vector3(0.2f, 0.3f, 0.12f), PointerRed).Turned(0f, 0f, 180f);
        yield return ModelPart.Mesh("Pointer Knob", MeshKind.Sphere, new Vector3(0f, 1.24f, -0.16f), new Vector3(0.16f, 0.16f, 0.16f), PointerRed);
    }

    /// <summary>
    /// The turning face of a wheel of radius 1 with <paramref name="colours"/>.Count segments: a cream disc in a
    /// purple rim with bulbs, one coloured tile per segment (segment i sits i steps anticlockwise from the top), white
    /// spokes between them and a gold hub. Each segment gets a joint "Segment Art i" turned to it and a "Prize Anchor i"
    /// where its label goes. Hung from <paramref name="parent"/> (null: the model's root).
    /// </summary>
    public static IEnumerable<ModelPart> WheelFace(IReadOnlyList<Color> colours, string? parent = null)
    {
        int n = colours.Count;
        float step = 360f / n;
        yield return ModelPart.Mesh("Rim", MeshKind.Cylinder, new Vector3(0f, 0f, 0.03f), new Vector3(2.12f, 0.1f, 2.12f), Frame, parent).Turned(90f, 0f, 0f);
        yield return ModelPart.Mesh("Disc", MeshKind.Cylinder, Vector3.Zero, new Vector3(2f, 0.12f, 2f), Cream, parent).Turned(90f, 0f, 0f);
        // Each segment is a fan of narrow strips, close to a true wedge; neighbours overlap only near the hub,
        // and alternate segments sit a hair nearer the camera there so none flicker.
        int strips = (int)MathF.Ceiling(step / 15f);
        float sub = step / strips;
        float width = 2f * 0.97f * MathF.Sin(sub * MathF.PI / 360f) * 1.02f;
        for (int i = 0; i < n; i++)
        {
            string art = "Segment Art " + i;
            yield return ModelPart.Joint(art, Vector3.Zero, parent).Turned(0f, 0f, i * step);
            for (int k = 0; k < strips; k++)
            {
                string strip = "Strip " + i + "." + k;
                yield return ModelPart.Joint(strip, Vector3.Zero, art).Turned(0f, 0f, (k + 0.5f) * sub - step * 0.5f);
                yield return ModelPart.Mesh("Tile " + i + "." + k, MeshKind.Cube, new Vector3(0f, 0.6f, -0.07f - (i % 2) * 0.006f), new Vector3(width, 0.74f, 0.01f),
                    colours[i], strip);
            }
            yield return ModelPart.Joint("Prize Anchor " + i, new Vector3(0f, 0.66f, -0.12f), art);
            string spoke = "Spoke " + i;
            yield return ModelPart.Joint(spoke, Vector3.Zero, parent).Turned(0f, 0f, (i + 0.5f) * step);
            yield return ModelPart.Mesh(spoke + " Bar", MeshKind.Cube, new Vector3(0f, 0.58f, -0.085f), new Vector3(0.025f, 0.8f, 0.01f), Cream, spoke);
        }
        for (int i = 0; i < 24; i++)
        {
            float a = i * 15f * MathF.PI / 180f;
            yield return ModelPart.Mesh("Bulb " + i, MeshKind.Sphere, new Vector3(-MathF.Sin(a) * 1.03f, MathF.Cos(a) * 1.03f, -0.04f), new Vector3(0.05f, 0.05f, 0.05f),
                i % 2 == 0 ? Cream : Gold, parent);
        }
        yield return ModelPart.Mesh("Hub", MeshKind.Cylinder, new Vector3(0f, 0f, -0.09f), new Vector3(0.3f, 0.05f, 0.3f), Gold, parent).Turned(90f, 0f, 0f);
        yield return ModelPart.Mesh("Hub Cap", MeshKind.Sphere, new Vector3(0f, 0f, -0.11f), new Vector3(0.14f, 0.14f, 0.08f), PointerRed, parent);
    }

    /// <summary>A wrapped present on a plinth.</summary>
    public static IEnumerable<ModelPart> Gift()
    {
        var red = Color.FromHex("#e0524a");
        yield return ModelPart.Mesh("Plinth", MeshKind.Cylinder, new Vector3(0f, -1.6f, 0f), new Vector3(2.6f, 0.5f, 2.6f), Color.FromHex("#ff8fb1"));
        yield return ModelPart.Joint("Present", new Vector3(0f, -0.3f, 0f));
        yield return ModelPart.Mesh("Box", MeshKind.Cube, Vector3.Zero, new Vector3(1.8f, 1.8f, 1.8f), red, "Present");
        yield return ModelPart.Mesh("Ribbon Across", MeshKind.Cube, Vector3.Zero, new Vector3(0.34f, 1.84f, 1.84f), Gold, "Present");
        yield return ModelPart.Mesh("Ribbon Along", MeshKind.Cube, Vector3.Zero, new Vector3(1.84f, 1.84f, 0.34f), Gold, "Present");
        yield return ModelPart.Mesh("Lid", MeshKind.Cube, new Vector3(0f, 0.95f, 0f), new Vector3(1.95f, 0.3f, 1.95f), red, "Present");
        yield return ModelPart.Mesh("Lid Ribbon", MeshKind.Cube, new Vector3(0f, 0.95f, 0f), new Vector3(0.36f, 0.32f, 1.98f), Gold, "Present");
        yield return ModelPart.Mesh("Bow Left", MeshKind.Sphere, new Vector3(-0.3f, 1.3f, 0f), new Vector3(0.6f, 0.4f, 0.35f), Gold, "Present").Turned(0f, 0f, 25f);
        yield return ModelPart.Mesh("Bow Right", MeshKind.Sphere, new Vector3(0.3f, 1.3f, 0f), new Vector3(0.6f, 0.4f, 0.35f), Gold, "Present").Turned(0f, 0f, -25f);
        yield return ModelPart.Joint("Amount Anchor", new Vector3(0f, 2.1f, -0.5f));
    }

    /// <summary>The slot cabinet of the symbol match: two reel windows ("Reel Anchor 1" and "2") and a lever.</summary>
    public static IEnumerable<ModelPart> SlotCabinet()
    {
        yield return ModelPart.Mesh("Cabinet Base", MeshKind.Cube, new Vector3(0f, -2.1f, 0.3f), new Vector3(3.8f, 0.5f, 1.8f), Color.FromHex("#4a2380"));
        yield return ModelPart.Mesh("Cabinet", MeshKind.Cube, new Vector3(0f, -0.1f, 0.3f), new Vector3(3.3f, 3.6f, 1.4f), Frame);
        yield return ModelPart.Mesh("Sign", MeshKind.Cube, new Vector3(0f, 2.05f, 0.3f), new Vector3(3.5f, 0.8f, 1.5f), Gold);
        yield return ModelPart.Joint("Sign Anchor", new Vector3(0f, 2.05f, -0.5f));
        for (int i = 1; i <= 2; i++)
        {
            float x = i == 1 ? -0.78f : 0.78f;
            yield return ModelPart.Mesh("Window Frame " + i, MeshKind.Cube, new Vector3(x, 0.35f, -0.42f), new Vector3(1.34f, 1.5f, 0.05f), Gold);
            yield return ModelPart.Mesh("Window " + i, MeshKind.Cube, new Vector3(x, 0.35f, -0.46f), new Vector3(1.16f, 1.32f, 0.05f), Cream);
            yield return ModelPart.Joint("Reel Anchor " + i, new Vector3(x, 0.45f, -0.55f));
        }
        yield return ModelPart.Mesh("Tray", MeshKind.Cube, new Vector3(0f, -1.3f, -0.5f), new Vector3(2.4f, 0.3f, 0.4f), Color.FromHex("#2a1450"));
        yield return ModelPart.Mesh("Lever", MeshKind.Cylinder, new Vector3(1.95f, 0.5f, 0.3f), new Vector3(0.14f, 1.4f, 0.14f), Color.FromHex("#c0c4cc"));
        yield return ModelPart.Mesh("Lever Knob", MeshKind.Sphere, new Vector3(1.95f, 1.25f, 0.3f), new Vector3(0.4f, 0.4f, 0.4f), PointerRed);
    }

    /// <summary>Spacing of the treasure board's dig spots, in metres.</summary>
    public const float SpotSpacing = 1.3f;

    /// <summary>The treasure board: a sandy map with a 3×3 grid of dig spots ("Spot Anchor 0" to "8", left to right, top to bottom), a palm and a chest.</summary>
    public static IEnumerable<ModelPart> TreasureBoard()
    {
        var wood = Color.FromHex("#8a5a2b");
        yield return ModelPart.Mesh("Board Frame", MeshKind.Cube, new Vector3(0f, 0f, 0.25f), new Vector3(4.6f, 4.1f, 0.3f), wood);
        yield return ModelPart.Mesh("Sand", MeshKind.Cube, new Vector3(0f, 0f, 0.08f), new Vector3(4.2f, 3.7f, 0.1f), Color.FromHex("#f0cf8c"));
        for (int i = 0; i < 9; i++)
        {
            var at = new Vector3((i % 3 - 1) * SpotSpacing, (1 - i / 3) * SpotSpacing * 0.9f, 0f);
            yield return ModelPart.Mesh("Spot " + i, MeshKind.Cylinder, at, new Vector3(0.9f, 0.04f, 0.9f), Color.FromHex("#c98b4a")).Turned(90f, 0f, 0f);
            yield return ModelPart.Joint("Spot Anchor " + i, at + new Vector3(0f, 0f, -0.1f));
        }
        yield return ModelPart.Mesh("Board Leg Left", MeshKind.Cube, new Vector3(-1.6f, -2.55f, 0.3f), new Vector3(0.25f, 1.2f, 0.25f), wood);
        yield return ModelPart.Mesh("Board Leg Right", MeshKind.Cube, new Vector3(1.6f, -2.55f, 0.3f), new Vector3(0.25f, 1.2f, 0.25f), wood);
        yield return ModelPart.Mesh("Palm Trunk", MeshKind.Cylinder, new Vector3(3.1f, -0.9f, 0.6f), new Vector3(0.3f, 4.4f, 0.3f), Color.FromHex("#9c6b3c")).Turned(0f, 0f, 8f);
        for (int i = 0; i < 5; i++)
            yield return ModelPart.Mesh("Palm Leaf " + i, MeshKind.Cube, new Vector3(2.8f, 1.4f, 0.6f), new Vector3(1.6f, 0.12f, 0.5f), Color.FromHex("#3e9a4a"))
                .Turned(0f, i * 72f, -20f);
        yield return ModelPart.Mesh("Chest", MeshKind.Cube, new Vector3(-3.1f, -2.55f, -0.2f), new Vector3(1.1f, 0.7f, 0.7f), wood);
        yield return ModelPart.Mesh("Chest Lid", MeshKind.Cube, new Vector3(-3.1f, -2.12f, -0.2f), new Vector3(1.15f, 0.2f, 0.75f), Gold);
    }

    /// <summary>The exchange counter: a diamond, a gem and a stack of coins under a sign.</summary>
    public static IEnumerable<ModelPart> ExchangeCounter()
    {
        yield return ModelPart.Mesh("Counter", MeshKind.Cube, new Vector3(0f, -2.2f, 0.2f), new Vector3(4.6f, 1.6f, 1.3f), Color.FromHex("#3b8fe0"));
        yield return ModelPart.Mesh("Counter Top", MeshKind.Cube, new Vector3(0f, -1.35f, 0.2f), new Vector3(4.8f, 0.12f, 1.4f), Cream);
        yield return ModelPart.Mesh("Diamond", MeshKind.Cube, new Vector3(-1.5f, -0.5f, 0f), new Vector3(0.8f, 0.8f, 0.8f), Diamond).Turned(45f, 0f, 45f);
        yield return ModelPart.Mesh("Gem", MeshKind.Cube, new Vector3(0f, -0.6f, 0f), new Vector3(0.6f, 0.9f, 0.6f), Gem).Turned(0f, 45f, 30f);
        for (int i = 0; i < 6; i++)
            yield return ModelPart.Mesh("Coin " + i, MeshKind.Cylinder, new Vector3(1.5f + (i % 2) * 0.04f, -1.2f + i * 0.14f, 0f), new Vector3(0.8f, 0.12f, 0.8f), Gold);
        yield return ModelPart.Mesh("Arrow Shaft", MeshKind.Cube, new Vector3(0.75f, 0.6f, 0f), new Vector3(1.6f, 0.14f, 0.1f), PointerRed);
        yield return ModelPart.Mesh("Arrow Head", MeshKind.Cone, new Vector3(1.65f, 0.6f, 0f), new Vector3(0.4f, 0.4f, 0.1f), PointerRed).Turned(0f, 0f, -90f);
        yield return ModelPart.Mesh("Sign", MeshKind.Cube, new Vector3(0f, 1.9f, 0.3f), new Vector3(3.6f, 0.7f, 0.2f), Gold);
        yield return ModelPart.Joint("Sign Anchor", new Vector3(0f, 1.9f, 0.1f));
    }
}

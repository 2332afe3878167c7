using System.Numerics;

namespace Ironmaul.Platform;

/// <summary>A colour in linear 0..1 components.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    /// <summary>From 0..255 components.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From "#rrggbb" or "#rrggbbaa".</summary>
    public static Color FromHex(string hex)
    {
        var h = hex.TrimStart('#');
        byte P(int i) => Convert.ToByte(h.Substring(i, 2), 16);
        return FromBytes(P(0), P(2), P(4), h.Length >= 8 ? P(6) : (byte)255);
    }

    public Color WithAlpha(float a) => this with { A = a };
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }
    public static Color operator *(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
    public Vector4 ToVector4() => new(R, G, B, A);
}

/// <summary>
/// Surface of a renderer: named colour properties ("_Color", "_EmissionColor") and shader keywords.
/// Every renderer has its own instance, so changing one object's colour changes no other.
/// </summary>
public sealed class Material : ISceneData
{
    readonly Dictionary<string, Color> colors = new();
    readonly HashSet<string> keywords = new();

    public Material() { }
    public Material(Color color) { Color = color; }

    public string Name { get; set; } = "";

    /// <summary>Grows on every change, so a renderer can cache what it derived.</summary>
    public int Version { get; private set; }

    /// <summary>The main colour ("_Color").</summary>
    public Color Color { get => GetColor("_Color"); set => SetColor("_Color", value); }

    public Color GetColor(string property) => colors.TryGetValue(property, out var c) ? c : property == "_Color" ? Color.White : Color.Black;
    public bool HasColor(string property) => colors.ContainsKey(property);
    public void SetColor(string property, Color value) { colors[property] = value; Version++; }

    public void EnableKeyword(string keyword) { if (keywords.Add(keyword)) Version++; }

    /// <summary>Room for this many colour properties and keywords, for a material that will change in play
    /// (a wreck's blackening) to change without allocating then; what it shows is unchanged.</summary>
    public void MakeRoom(int colours, int keywordCount)
    {
        colors.EnsureCapacity(colours);
        keywords.EnsureCapacity(keywordCount);
    }
    public void DisableKeyword(string keyword) { if (keywords.Remove(keyword)) Version++; }
    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    /// <summary>Emission that shows: "_EmissionColor" while the "_EMISSION" keyword is on.</summary>
    public Color Emission => IsKeywordEnabled("_EMISSION") ? GetColor("_EmissionColor") : Color.Black;

    public Material Clone()
    {
        var m = new Material { Name = Name };
        foreach (var kv in colors) m.colors[kv.Key] = kv.Value;
        foreach (var k in keywords) m.keywords.Add(k);
        return m;
    }

    object ISceneData.CloneForSpawn() => Clone();
}

namespace Ironmaul.Platform;

/// <summary>What a layer of an animator is playing, as game code reads it.</summary>
public readonly struct AnimatorStateInfo
{
    readonly string? name;

    internal AnimatorStateInfo(string name, int hash, float normalizedTime, float length, float speed, bool loop)
    {
        this.name = name;
        NameHash = hash;
        NormalizedTime = normalizedTime;
        Length = length;
        Speed = speed;
        Loop = loop;
    }

    /// <summary>The state's name ("" when nothing plays).</summary>
    public string Name => name ?? "";
    public int NameHash { get; }
    public int ShortNameHash => NameHash;
    /// <summary>Passes through the state: 1.5 is halfway through the second loop; a clip that does not
    /// loop stops at 1.</summary>
    public float NormalizedTime { get; }
    /// <summary>Seconds of one pass at speed 1 (blended for a blend tree).</summary>
    public float Length { get; }
    /// <summary>The state's speed including its speed parameter.</summary>
    public float Speed { get; }
    public bool Loop { get; }

    /// <summary>True for the state's name, with or without the "Base Layer." prefix.</summary>
    public bool IsName(string stateName)
    {
        if (name == null || stateName == null) return false;
        if (stateName.Length == name.Length) return stateName == name;
        return stateName.Length == name.Length + Animator.BaseLayerPrefix.Length
            && stateName.StartsWith(Animator.BaseLayerPrefix, StringComparison.Ordinal)
            && stateName.EndsWith(name, StringComparison.Ordinal);
    }

    public override string ToString() => $"{Name} @ {NormalizedTime:0.###}";
}

namespace Ironmaul.Platform;

/// <summary>Seeded random numbers: the same seed gives the same game.</summary>
public sealed class GameRandom
{
    System.Random rng;

    public GameRandom(int seed) { Seed = seed; rng = new System.Random(seed); }

    public int Seed { get; private set; }

    public void Reseed(int seed) { Seed = seed; rng = new System.Random(seed); }

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : rng.Next(min, max);

    /// <summary>A float in [min, max] (either order).</summary>
    public float Range(float min, float max) => min + (max - min) * (float)(rng.NextDouble() * (1.0 + 1e-7)).Clamp01();

    /// <summary>A float in [0, 1].</summary>
    public float Value => Range(0f, 1f);

    public System.Numerics.Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new System.Numerics.Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}

static class DoubleExtensions
{
    public static double Clamp01(this double v) => v < 0 ? 0 : v > 1 ? 1 : v;
}

namespace Ironmaul.Platform;

/// <summary>How a curve moves from one key to the next.</summary>
public enum CurveEase
{
    /// <summary>Eases in and out of every key (smoothstep): poses settle on their keys instead of jolting.</summary>
    Smooth,
    /// <summary>Straight lines between keys (a turret sweep, a steady rotor run-up).</summary>
    Linear,
}

/// <summary>
/// One value keyed over time: <c>new Curve((0f, -10f), (0.35f, -195f), (1f, -15f))</c>. Before the first key
/// the curve holds the first value, after the last key the last value. Clips key it over normalised time
/// (0..1); it works on any time scale. Immutable, so one curve can be shared by every model that plays it.
/// </summary>
public sealed class Curve
{
    readonly float[] times, values;

    /// <summary>Keys as (time, value) pairs in rising time order (equal times make a step).</summary>
    public Curve(params (float Time, float Value)[] keys) : this(CurveEase.Smooth, keys) { }

    public Curve(CurveEase ease, params (float Time, float Value)[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        times = new float[keys.Length];
        values = new float[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            var (t, v) = keys[i];
            if (!float.IsFinite(t) || !float.IsFinite(v))
                throw new ArgumentException($"Key {i} of a curve is not a finite number: ({t}, {v}).", nameof(keys));
            if (i > 0 && t < times[i - 1])
                throw new ArgumentException($"Key {i} of a curve comes before the key ahead of it: {t} < {times[i - 1]}.", nameof(keys));
            times[i] = t;
            values[i] = v;
        }
        Ease = ease;
    }

    public CurveEase Ease { get; }
    public int KeyCount => times.Length;
    public float StartTime => times[0];
    public float EndTime => times[^1];

    /// <summary>See <see cref="Evaluate"/>.</summary>
    public float this[float time] => Evaluate(time);

    /// <summary>The value at <paramref name="time"/>; a time that is not a number reads as the start.</summary>
    public float Evaluate(float time)
    {
        if (!(time > times[0])) return values[0];
        for (int i = 1; i < times.Length; i++)
        {
            if (time > times[i]) continue;
            float a = times[i - 1], b = times[i];
            float f = b - a < 1e-5f ? 1f : (time - a) / (b - a);
            if (Ease == CurveEase.Smooth) f = f * f * (3f - 2f * f);
            return values[i - 1] + (values[i] - values[i - 1]) * f;
        }
        return values[^1];
    }
}

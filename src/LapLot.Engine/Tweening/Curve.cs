namespace LapLot.Engine.Tweening;

/// <summary>
/// A value over time given by keys joined by straight lines, as a designer draws a speed fall-off: sampled
/// before the first key it holds the first value, after the last key the last. Sampling allocates nothing.
/// </summary>
public sealed class Curve
{
    readonly float[] times;
    readonly float[] values;

    /// <param name="keys">(time, value) pairs in rising time; at least one.</param>
    public Curve(params (float Time, float Value)[] keys)
    {
        if (keys.Length == 0)
            throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        times = new float[keys.Length];
        values = new float[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            if (!float.IsFinite(keys[i].Time) || !float.IsFinite(keys[i].Value))
                throw new ArgumentException($"Key {i} of a curve is not a finite number.", nameof(keys));
            if (i > 0 && keys[i].Time <= keys[i - 1].Time)
                throw new ArgumentException($"Key {i} of a curve does not come after key {i - 1}.", nameof(keys));
            times[i] = keys[i].Time;
            values[i] = keys[i].Value;
        }
    }

    /// <summary>A curve that stays at one value.</summary>
    public static Curve Constant(float value) => new((0f, value));

    /// <summary>The value of the last key: where a fall-off ends.</summary>
    public float EndValue => values[^1];

    public float Evaluate(float time)
    {
        if (float.IsNaN(time) || time <= times[0])
            return values[0];
        var last = times.Length - 1;
        if (time >= times[last])
            return values[last];
        var i = 1;
        while (times[i] < time)
            i++;
        var t = (time - times[i - 1]) / (times[i] - times[i - 1]);
        return values[i - 1] + ((values[i] - values[i - 1]) * t);
    }
}

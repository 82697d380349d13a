namespace Korvane.Game;

/// <summary>One point of a <see cref="FloatCurve"/>.</summary>
public readonly record struct CurveKey(float Time, float Value);

/// <summary>
/// A value by input, given by keys in increasing input order and read with straight lines between them;
/// before the first key and after the last the curve holds their values. An empty curve reads 1.
/// </summary>
[Serialized]
public sealed class FloatCurve
{
    private CurveKey[] keys;

    public FloatCurve(params CurveKey[] keys)
    {
        this.keys = [.. keys.OrderBy(k => k.Time)];
    }

    public FloatCurve()
        : this([])
    {
    }

    public IReadOnlyList<CurveKey> Keys => keys;

    public float Evaluate(float time)
    {
        if (keys.Length == 0 || float.IsNaN(time))
        {
            return 1f;
        }

        if (time <= keys[0].Time)
        {
            return keys[0].Value;
        }

        for (var i = 1; i < keys.Length; i++)
        {
            var b = keys[i];
            if (time <= b.Time)
            {
                var a = keys[i - 1];
                var span = b.Time - a.Time;
                return span <= 0 ? b.Value : a.Value + ((b.Value - a.Value) * ((time - a.Time) / span));
            }
        }

        return keys[^1].Value;
    }
}

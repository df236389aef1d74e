namespace Skirmish.Game.Common;

/// <summary>
/// A curve of keys with tangents (cubic Hermite between keys), sampled at a float. Outside its key range it
/// holds the first or last value. With no keys it is 0.
/// </summary>
public sealed class ResponseCurve
{
    public readonly record struct Key(float time, float value, float inTangent = 0f, float outTangent = 0f);

    readonly Key[] keys;

    public ResponseCurve(params Key[] keys)
    {
        this.keys = keys.OrderBy(k => k.time).ToArray();
    }

    public IReadOnlyList<Key> Keys => keys;

    /// <summary>A straight line from (t0, v0) to (t1, v1), held outside.</summary>
    public static ResponseCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new ResponseCurve(new Key(t0, v0, slope, slope), new Key(t1, v1, slope, slope));
    }

    public static ResponseCurve Constant(float v) => new(new Key(0f, v));

    public float Evaluate(float t)
    {
        if (keys.Length == 0) return 0f;
        if (t <= keys[0].time) return keys[0].value;
        var last = keys[^1];
        if (t >= last.time) return last.value;
        int i = 1;
        while (keys[i].time < t) i++;
        var a = keys[i - 1];
        var b = keys[i];
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        float s = (t - a.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1, h10 = s3 - 2 * s2 + s, h01 = -2 * s3 + 3 * s2, h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }
}

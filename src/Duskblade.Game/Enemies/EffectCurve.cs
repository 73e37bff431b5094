namespace Duskblade.Game.Enemies;

/// <summary>
/// A two-key curve, a straight ramp between the keys. Outside them it either holds the end
/// values or, ping-ponging, runs back and forth with the keys' span as the half period.
/// </summary>
public sealed class EffectCurve(float time0, float value0, float time1, float value1, bool pingPong = false)
{
    public float Evaluate(float time)
    {
        float span = time1 - time0;
        if (span <= 0) return value1;
        float t = (time - time0) / span;
        if (pingPong)
        {
            t %= 2f;
            if (t < 0) t += 2f;
            if (t > 1f) t = 2f - t;
        }
        else t = Math.Clamp(t, 0f, 1f);
        return value0 + (value1 - value0) * t;
    }
}

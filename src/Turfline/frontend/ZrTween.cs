/*
 * Turns elapsed time into an eased value: a curve scales t by the duration, shapes it, multiplies
 * by c and adds b, so it runs from b at t = 0 to b + c at t = d. No state is kept between calls
 * and nothing clamps t, so the caller must stop at d. The short Back and Elastic overloads fill in
 * defaults and call the longest one; the other two Bounce curves are built from BounceEaseOut, and
 * the Elastic curves share Shift.
 */
namespace Turfline.Frontend;

/// <summary>
/// Easing curves after Robert Penner's equations: t elapsed time, b start value, c total change,
/// d duration. In/out variants split at d / 2. Nothing guards d = 0.
/// </summary>
public static class ZrTween
{
    /// <summary>
    /// The four linear forms compute the same line, so linear motion can stand in for an in, out or
    /// in-out curve.
    /// </summary>
    public static float LinearEaseNone(float t, float b, float c, float d) => c * t / d + b;
    public static float LinearEaseIn(float t, float b, float c, float d) => c * t / d + b;
    public static float LinearEaseOut(float t, float b, float c, float d) => c * t / d + b;
    public static float LinearEaseInOut(float t, float b, float c, float d) => c * t / d + b;

    public static float QuadEaseIn(float t, float b, float c, float d) { t /= d; return c * t * t + b; }
    /// <summary>
    /// Halfway t is 0.5 and the result b + 0.75c, where QuadEaseIn gives b + 0.25c.
    /// </summary>
    public static float QuadEaseOut(float t, float b, float c, float d) { t /= d; return -c * t * (t - 2) + b; }
    public static float QuadEaseInOut(float t, float b, float c, float d)
    {
        // t now runs from 0 to 2 with the middle at 1. At three quarters of d it is 1.5, then 0.5
        // after the decrement, giving b + 0.875c.
        t /= d / 2;
        if (t < 1) return c / 2 * t * t + b;
        t--;
        return -c / 2 * (t * (t - 2) - 1) + b;
    }

    public static float CubicEaseIn(float t, float b, float c, float d) { t /= d; return c * t * t * t + b; }
    /// <summary>
    /// Shifting t to -1..0 mirrors the ease-in: halfway, -0.5 cubed is -0.125, giving b + 0.875c.
    /// </summary>
    public static float CubicEaseOut(float t, float b, float c, float d) { t = t / d - 1; return c * (t * t * t + 1) + b; }
    public static float CubicEaseInOut(float t, float b, float c, float d)
    {
        t /= d / 2;
        if (t < 1) return c / 2 * t * t * t + b;
        // From here t runs from -1 to 0; at the seam c / 2 * (-1 + 2) is c / 2, just where the
        // first branch ends.
        t -= 2;
        return c / 2 * (t * t * t + 2) + b;
    }

    public static float QuartEaseIn(float t, float b, float c, float d) { t /= d; return c * t * t * t * t + b; }
    /// <summary>
    /// An even power loses the sign of the negative t, so c is negated and 1 subtracted, where the
    /// cubic and quintic add 1.
    /// </summary>
    public static float QuartEaseOut(float t, float b, float c, float d) { t = t / d - 1; return -c * (t * t * t * t - 1) + b; }
    public static float QuartEaseInOut(float t, float b, float c, float d)
    {
        t /= d / 2;
        if (t < 1) return c / 2 * t * t * t * t + b;
        t -= 2;
        return -c / 2 * (t * t * t * t - 2) + b;
    }

    public static float QuintEaseIn(float t, float b, float c, float d) { t /= d; return c * t * t * t * t * t + b; }
    public static float QuintEaseOut(float t, float b, float c, float d) { t = t / d - 1; return c * (t * t * t * t * t + 1) + b; }
    public static float QuintEaseInOut(float t, float b, float c, float d)
    {
        t /= d / 2;
        if (t < 1) return c / 2 * t * t * t * t * t + b;
        t -= 2;
        return c / 2 * (t * t * t * t * t + 2) + b;
    }

    /// <summary>
    /// A quarter of a cosine wave: halfway the cosine is about 0.707, so some 0.293c has been
    /// covered.
    /// </summary>
    public static float SineEaseIn(float t, float b, float c, float d) => -c * MathF.Cos(t / d * (MathF.PI / 2)) + c + b;
    public static float SineEaseOut(float t, float b, float c, float d) => c * MathF.Sin(t / d * (MathF.PI / 2)) + b;
    public static float SineEaseInOut(float t, float b, float c, float d) => -c / 2 * (MathF.Cos(MathF.PI * t / d) - 1) + b;

    /// <summary>
    /// The power does not reach zero: at t = 0 it would leave c / 1024, hence the exact test.
    /// ExpoEaseOut has the same gap at t = d.
    /// </summary>
    public static float ExpoEaseIn(float t, float b, float c, float d) => t == 0 ? b : c * MathF.Pow(2, 10 * (t / d - 1)) + b;
    public static float ExpoEaseOut(float t, float b, float c, float d) => t == d ? b + c : c * (-MathF.Pow(2, -10 * t / d) + 1) + b;
    public static float ExpoEaseInOut(float t, float b, float c, float d)
    {
        // Without these two tests each end would miss its value by c / 2048.
        if (t == 0) return b;
        if (t == d) return b + c;
        t /= d / 2;
        if (t < 1) return c / 2 * MathF.Pow(2, 10 * (t - 1)) + b;
        t--;
        return c / 2 * (-MathF.Pow(2, -10 * t) + 2) + b;
    }

    /// <summary>
    /// t must stay within 0..d: beyond it the root's argument turns negative and the result is NaN.
    /// At 0.6 of d the root is 0.8, giving b + 0.2c.
    /// </summary>
    public static float CircEaseIn(float t, float b, float c, float d) { t /= d; return -c * (MathF.Sqrt(1 - t * t) - 1) + b; }
    public static float CircEaseOut(float t, float b, float c, float d) { t = t / d - 1; return c * MathF.Sqrt(1 - t * t) + b; }
    public static float CircEaseInOut(float t, float b, float c, float d)
    {
        t /= d / 2;
        if (t < 1) return -c / 2 * (MathF.Sqrt(1 - t * t) - 1) + b;
        t -= 2;
        return c / 2 * (MathF.Sqrt(1 - t * t) + 1) + b;
    }

    /// <summary>
    /// With this s, BackEaseIn dips about 0.1c below b, near t = 0.42d; s = 0 would leave the plain
    /// cubic.
    /// </summary>
    const float defaultOvershoot = 1.70158f;

    public static float BackEaseIn(float t, float b, float c, float d) => BackEaseIn(t, b, c, d, defaultOvershoot);
    public static float BackEaseIn(float t, float b, float c, float d, float s) { t /= d; return c * t * t * ((s + 1) * t - s) + b; }
    public static float BackEaseOut(float t, float b, float c, float d) => BackEaseOut(t, b, c, d, defaultOvershoot);
    public static float BackEaseOut(float t, float b, float c, float d, float s) { t = t / d - 1; return c * (t * t * ((s + 1) * t + s) + 1) + b; }
    public static float BackEaseInOut(float t, float b, float c, float d) => BackEaseInOut(t, b, c, d, defaultOvershoot);
    public static float BackEaseInOut(float t, float b, float c, float d, float s)
    {
        // Each half covers only c / 2, so s has to grow to keep the dip near 0.1c.
        s *= 1.525f;
        t /= d / 2;
        if (t < 1) return c / 2 * (t * t * ((s + 1) * t - s)) + b;
        t -= 2;
        return c / 2 * (t * t * ((s + 1) * t + s) + 2) + b;
    }

    public static float BounceEaseOut(float t, float b, float c, float d)
    {
        // Four arcs of one parabola. 7.5625 is 2.75 squared, so the first arc reaches 1 at t = 1 /
        // 2.75; the others touch 1 at both ends, with low points of 0.75, 0.9375 and 0.984375.
        t /= d;
        if (t < 1 / 2.75f) return c * (7.5625f * t * t) + b;
        if (t < 2 / 2.75f) { t -= 1.5f / 2.75f; return c * (7.5625f * t * t + 0.75f) + b; }
        if (t < 2.5f / 2.75f) { t -= 2.25f / 2.75f; return c * (7.5625f * t * t + 0.9375f) + b; }
        t -= 2.625f / 2.75f;
        return c * (7.5625f * t * t + 0.984375f) + b;
    }

    /// <summary>
    /// The ease-out played backwards: time is counted down from d and the value taken away from c.
    /// </summary>
    public static float BounceEaseIn(float t, float b, float c, float d) => c - BounceEaseOut(d - t, 0, c, d) + b;

    /// <summary>
    /// Each half plays a whole bounce from 0 to c at double speed and halves it; the second adds c
    /// / 2 to join on to the first.
    /// </summary>
    public static float BounceEaseInOut(float t, float b, float c, float d) =>
        t < d / 2 ? BounceEaseIn(t * 2, 0, c, d) * 0.5f + b : BounceEaseOut(t * 2 - d, 0, c, d) * 0.5f + c * 0.5f + b;

    // Elastic: a default amplitude below |c| means "use c" with a phase shift of p / 4.
    public static float ElasticEaseIn(float t, float b, float c, float d) => ElasticEaseIn(t, b, c, d, MathF.Abs(c) - 1, d * 0.3f);
    public static float ElasticEaseIn(float t, float b, float c, float d, float a) => ElasticEaseIn(t, b, c, d, a, d * 0.3f);
    public static float ElasticEaseIn(float t, float b, float c, float d, float a, float p)
    {
        if (t == 0) return b;
        t /= d;
        if (t == 1) return b + c;
        // May replace a by c. The phase makes the sine -c / a where the shifted t is 0, so the
        // curve arrives at b + c without a jump.
        float s = Shift(ref a, c, p);
        t -= 1;
        return -(a * MathF.Pow(2, 10 * t) * MathF.Sin((t * d - s) * (2 * MathF.PI) / p)) + b;
    }

    public static float ElasticEaseOut(float t, float b, float c, float d) => ElasticEaseOut(t, b, c, d, MathF.Abs(c) - 1, d * 0.3f);
    public static float ElasticEaseOut(float t, float b, float c, float d, float a) => ElasticEaseOut(t, b, c, d, a, d * 0.3f);
    public static float ElasticEaseOut(float t, float b, float c, float d, float a, float p)
    {
        if (t == 0) return b;
        t /= d;
        if (t == 1) return b + c;
        float s = Shift(ref a, c, p);
        return a * MathF.Pow(2, -10 * t) * MathF.Sin((t * d - s) * (2 * MathF.PI) / p) + c + b;
    }

    public static float ElasticEaseInOut(float t, float b, float c, float d) => ElasticEaseInOut(t, b, c, d, MathF.Abs(c) - 1, d * 0.45f);
    public static float ElasticEaseInOut(float t, float b, float c, float d, float a) => ElasticEaseInOut(t, b, c, d, a, d * 0.45f);
    public static float ElasticEaseInOut(float t, float b, float c, float d, float a, float p)
    {
        if (t == 0) return b;
        t /= d / 2;
        if (t == 2) return b + c;
        float s = Shift(ref a, c, p);
        t -= 1;
        // At t = 0 both branches give b + c / 2, so they meet in the middle.
        if (t < 0) return -0.5f * (a * MathF.Pow(2, 10 * t) * MathF.Sin((t * d - s) * (2 * MathF.PI) / p)) + b;
        return a * MathF.Pow(2, -10 * t) * MathF.Sin((t * d - s) * (2 * MathF.PI) / p) * 0.5f + c + b;
    }

    /// <summary>
    /// An amplitude below |c| could not span the change, so a becomes c, sign included, and the
    /// phase a quarter period. Otherwise the phase comes from asin(c / a), whose argument the test
    /// keeps within -1..1 for a non-zero a: c = 10, a = 20, p = 3 gives 0.25.
    /// </summary>
    static float Shift(ref float a, float c, float p)
    {
        if (a < MathF.Abs(c))
        {
            a = c;
            return p / 4;
        }
        return p / (2 * MathF.PI) * MathF.Asin(c / a);
    }
}

using System.Numerics;

namespace Turfline.Match.Geometry;

/// <summary>Numeric constants and small numeric helpers shared by the match code.</summary>
public static class CMath
{
    public const double PI = 3.141592653589793;
    public const double PiOver2 = 1.5707963267948966;
    public const double PiOver4 = 0.7853981633974483;
    public const double TwoPi = 6.283185307179586;
    public const float PiFloat = 3.1415927f;
    public const float TwoPiFloat = 6.2831855f;

    public static readonly double NaturalLogOf2 = Math.Log(2.0);
    public static readonly double SquareRootOf2 = Math.Sqrt(2.0);

    /// <summary>Relative tolerance of <see cref="IsClose(double, double)"/>.</summary>
    public const double CloseTolerance = 0.0001;
    public const float CloseToleranceFloat = 0.0001f;

    /// <summary>
    /// |a − b| below 0.0001 of the smaller magnitude. Relative, so nothing but 0 itself is close
    /// to 0. Magnitudes rather than signed values, so negative numbers compare like positive ones;
    /// equal values are always close.
    /// </summary>
    public static bool IsClose(double a, double b) =>
        a == b || Math.Abs(a - b) < Math.Min(Math.Abs(a), Math.Abs(b)) * CloseTolerance;

    public static bool IsClose(float a, float b) =>
        a == b || MathF.Abs(a - b) < MathF.Min(MathF.Abs(a), MathF.Abs(b)) * CloseToleranceFloat;

    // Integer forms compare |a − b| × 10000 < min(|a|, |b|) in a wider type: exact and free of
    // the overflow that Abs(int.MinValue) would throw.
    public static bool IsClose(int a, int b) =>
        a == b || Math.Abs((long)a - b) * 10000L < Math.Min(Math.Abs((long)a), Math.Abs((long)b));

    public static bool IsClose(long a, long b) =>
        a == b || Int128.Abs((Int128)a - b) * 10000 < Int128.Min(Int128.Abs(a), Int128.Abs(b));

    /// <summary>
    /// Real roots of a·t² + b·t + c = 0. A linear equation (a = 0) gives its one root twice;
    /// no roots (or NaN coefficients) give NaN twice and false.
    /// </summary>
    public static bool QuadraticSolver(double a, double b, double c, out double solution1, out double solution2)
    {
        if (a != 0)
        {
            double d = b * b - 4 * a * c;
            // Written as !(d >= 0) so a NaN discriminant is no solution rather than a NaN "success".
            if (!(d >= 0))
            {
                solution1 = solution2 = double.NaN;
                return false;
            }
            // The roots (−b ± √d) / 2a, computed without subtracting nearly equal numbers: when
            // a is tiny (chaser and runner almost equally fast) the textbook form loses every
            // digit of the small root. solution1 stays the "+" root.
            double q = -0.5 * (b + (b < 0 ? -Math.Sqrt(d) : Math.Sqrt(d)));
            if (q == 0)
            {
                solution1 = solution2 = 0; // b = 0 and d = 0, hence c = 0
                return true;
            }
            double far = q / a, near = c / q;
            if (b < 0) { solution1 = far; solution2 = near; }
            else { solution1 = near; solution2 = far; }
            return true;
        }
        if (b != 0)
        {
            solution1 = solution2 = -c / b;
            return true;
        }
        solution1 = solution2 = double.NaN;
        return false;
    }

    public static bool QuadraticSolver(float a, float b, float c, out float solution1, out float solution2)
    {
        bool found = QuadraticSolver((double)a, b, c, out double s1, out double s2);
        solution1 = (float)s1;
        solution2 = (float)s2;
        return found;
    }

    public static int SumOfConsecutiveInts(int n) => n * (n + 1) / 2;
    public static long SumOfConsecutiveInts(long n) => n * (n + 1) / 2;

    /// <summary>The largest n whose <see cref="SumOfConsecutiveInts(int)"/> does not exceed s.</summary>
    public static int InverseSumOfConsecutiveInts(int s) => (int)((Math.Sqrt(8.0 * s + 1) - 1) * 0.5);
    public static long InverseSumOfConsecutiveInts(long s) => (long)((Math.Sqrt(8.0 * s + 1) - 1) * 0.5);

    /// <summary>S-curve through (0, base), (0.5, 0.5) and (1, 1 − base).</summary>
    public static double Sigmoid(double x, double @base) =>
        1.0 / (Math.Exp((x - 0.5) * (-2.0 * Math.Log(1.0 / @base - 1.0))) + 1.0);

    public static float Sigmoid(float x, float @base) =>
        1f / (MathF.Exp((x - 0.5f) * (-2f * MathF.Log(1f / @base - 1f))) + 1f);

    /// <summary>sign(x)·|x|^(1/degree).</summary>
    public static double CheapSigmoid(double x, double degree) => SignOf(x) * Math.Pow(Math.Abs(x), 1.0 / degree);

    public static float CheapSigmoid(float x, float degree) => SignOf(x) * MathF.Pow(MathF.Abs(x), 1f / degree);

    /// <summary><see cref="CheapSigmoid(double, double)"/> mapped from [0, 1] onto [0, 1].</summary>
    public static double CheapSigmoidZeroBased(double x, double degree) => (CheapSigmoid(2 * x - 1, degree) + 1) * 0.5;

    public static float CheapSigmoidZeroBased(float x, float degree) => (CheapSigmoid(2 * x - 1, degree) + 1) * 0.5f;

    // Math.Sign throws on NaN; here NaN simply propagates.
    static double SignOf(double x) => x > 0 ? 1 : x < 0 ? -1 : 0;
    static float SignOf(float x) => x > 0 ? 1 : x < 0 ? -1 : 0;

    public static T Clamp<T>(T value, T min, T max) where T : INumber<T> =>
        value < min ? min : value > max ? max : value;

    /// <summary>Swaps the two so that a ≤ b.</summary>
    public static void Order<T>(ref T a, ref T b) where T : INumber<T>
    {
        if (a > b) (a, b) = (b, a);
    }

    /// <summary>v within [p1, p2] in either order of the bounds, ends included.</summary>
    public static bool IsBetween<T>(T value, T p1, T p2) where T : INumber<T> =>
        (value >= p1 && value <= p2) || (value >= p2 && value <= p1);

    /// <summary>An angle in radians brought into [−π, π].</summary>
    public static double FixAngle(double radians)
    {
        double r = radians % TwoPi;
        if (r > PI) r -= TwoPi;
        else if (r < -PI) r += TwoPi;
        return r;
    }

    public static float FixAngle(float radians)
    {
        float r = radians % TwoPiFloat;
        if (r > PiFloat) r -= TwoPiFloat;
        else if (r < -PiFloat) r += TwoPiFloat;
        return r;
    }

    /// <summary>Unclamped: t outside [0, 1] extrapolates.</summary>
    public static double Lerp(double p1, double p2, double t) => (p2 - p1) * t + p1;

    public static float Lerp(float p1, float p2, float t) => (p2 - p1) * t + p1;

    /// <summary>floor(log2 n) for n &gt; 0 (0 otherwise), by halving the bit range.</summary>
    public static int Log2Int(int n)
    {
        int r = 0;
        if (n >= 1 << 16) { n >>= 16; r += 16; }
        if (n >= 1 << 8) { n >>= 8; r += 8; }
        if (n >= 1 << 4) { n >>= 4; r += 4; }
        if (n >= 1 << 2) { n >>= 2; r += 2; }
        if (n >= 1 << 1) r += 1;
        return r;
    }

    public static int Log2Int(long n)
    {
        int r = 0;
        if (n >= 1L << 32) { n >>= 32; r += 32; }
        if (n >= 1L << 16) { n >>= 16; r += 16; }
        if (n >= 1L << 8) { n >>= 8; r += 8; }
        if (n >= 1L << 4) { n >>= 4; r += 4; }
        if (n >= 1L << 2) { n >>= 2; r += 2; }
        if (n >= 1L << 1) r += 1;
        return r;
    }
}

using System.Globalization;

namespace Turfline.Match.Geometry;

/// <summary>
/// Double-precision 2D vector for the solvers that need more than float accuracy
/// (interception times stay exact over long ball flights). Immutable; never boxed on hot paths.
/// </summary>
public readonly struct SVector2d : IEquatable<SVector2d>
{
    public double X { get; }
    public double Y { get; }

    public SVector2d(double x, double y)
    {
        X = x;
        Y = y;
    }

    /// <summary>The "no answer" value of the solvers: (NaN, NaN).</summary>
    public static SVector2d NotAVector => new(double.NaN, double.NaN);

    public static SVector2d Zero => default;

    /// <summary>Both components finite: neither NaN nor infinite.</summary>
    public bool IsAVector => double.IsFinite(X) && double.IsFinite(Y);

    public bool AreSame(SVector2d other) => CMath.IsClose(X, other.X) && CMath.IsClose(Y, other.Y);

    public double LengthSquared => X * X + Y * Y;
    public double Length => Math.Sqrt(X * X + Y * Y);

    public double DistanceSquared(SVector2d other)
    {
        double dx = other.X - X, dy = other.Y - Y;
        return dx * dx + dy * dy;
    }

    public double Distance(SVector2d other) => Math.Sqrt(DistanceSquared(other));

    public double Dot(SVector2d other) => X * other.X + Y * other.Y;

    public static SVector2d operator +(SVector2d a, SVector2d b) => new(a.X + b.X, a.Y + b.Y);
    public static SVector2d operator -(SVector2d a, SVector2d b) => new(a.X - b.X, a.Y - b.Y);
    public static SVector2d operator -(SVector2d a) => new(-a.X, -a.Y);
    public static SVector2d operator *(SVector2d a, double s) => new(a.X * s, a.Y * s);
    public static SVector2d operator *(double s, SVector2d a) => new(a.X * s, a.Y * s);
    public static SVector2d operator /(SVector2d a, double s) => new(a.X / s, a.Y / s);

    public SVector2d AddTo(SVector2d other) => other + this;

    /// <summary>The vector from this point to <paramref name="other"/>.</summary>
    public SVector2d PointTo(SVector2d other) => other - this;

    public SVector2d ScaleBy(double s) => this * s;
    public SVector2d Negate() => -this;

    public SVector2d WithNewX(double x) => new(x, Y);
    public SVector2d WithNewY(double y) => new(X, y);

    /// <summary>Same direction, length <paramref name="length"/>; NaN for the zero vector.</summary>
    public SVector2d WithNewLength(double length) => this * (length / Length);

    /// <summary>Same length, pointing at <paramref name="radians"/> from +X towards +Y.</summary>
    public SVector2d WithNewDirection(double radians) => VectorFromRadians(radians) * Length;

    public static SVector2d VectorFromRadians(double radians) => new(Math.Cos(radians), Math.Sin(radians));

    public double ToRadians() => Math.Atan2(Y, X);

    /// <summary>NaN for the zero vector.</summary>
    public SVector2d AsUnitVector() => this / Length;

    /// <summary>Cosine of the angle between the two vectors; NaN when either is zero.</summary>
    public double NormalizedDot(SVector2d other) => Dot(other) / (Length * other.Length);

    public double CosineOfAngleBetween(SVector2d other) => NormalizedDot(other);

    public bool AreParallel(SVector2d other)
    {
        double n = NormalizedDot(other);
        return CMath.IsClose(n, 1.0) || CMath.IsClose(n, -1.0);
    }

    public bool AreParallelSameDir(SVector2d other) => CMath.IsClose(NormalizedDot(other), 1.0);

    public bool AreParallelOppositeDir(SVector2d other) => CMath.IsClose(NormalizedDot(other), -1.0);

    /// <summary>
    /// A relative comparison with 0 only holds for an exact 0, which rounding rarely gives, so the
    /// cosine is compared with the same absolute tolerance the parallel tests get near ±1.
    /// </summary>
    public bool AreOrthogonal(SVector2d other) => Math.Abs(NormalizedDot(other)) < CMath.CloseTolerance;

    public bool AreAcute(SVector2d other) => NormalizedDot(other) > 0;
    public bool AreObtuse(SVector2d other) => NormalizedDot(other) < 0;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "({0:N3},{1:N3})", X, Y);

    public bool Equals(SVector2d other) => X.Equals(other.X) && Y.Equals(other.Y);
    public override bool Equals(object? obj) => obj is SVector2d other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(X, Y);
    public static bool operator ==(SVector2d a, SVector2d b) => a.Equals(b);
    public static bool operator !=(SVector2d a, SVector2d b) => !a.Equals(b);
}

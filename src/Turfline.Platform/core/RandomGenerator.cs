using System.Runtime.CompilerServices;
using System.Numerics;

namespace Turfline.Platform;

/// <summary>
/// Xorshift128 generator. Deterministic for a seed on every platform; integer ranges are
/// upper-exclusive, float ranges inclusive at both ends.
/// </summary>
public sealed class RandomGenerator
{
    uint x, y, z, w;

    public RandomGenerator(int seed) => InitState(seed);

    public void InitState(int seed)
    {
        // Spread the seed over the state the way a Mersenne-style initialiser does, so
        // neighbouring seeds give unrelated sequences.
        x = (uint)seed;
        y = x * 1812433253u + 1;
        z = y * 1812433253u + 1;
        w = z * 1812433253u + 1;
        if ((x | y | z | w) == 0) w = 1;
    }

    public (uint, uint, uint, uint) State
    {
        get => (x, y, z, w);
        set => (x, y, z, w) = value;
    }

    public uint NextUInt()
    {
        uint t = x ^ (x << 11);
        x = y; y = z; z = w;
        w = w ^ (w >> 19) ^ t ^ (t >> 8);
        return w;
    }

    /// <summary>A whole number in [min, max); returns min when max &lt;= min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(NextUInt() % span));
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => (NextUInt() & 0x7FFFFF) / (float)0x7FFFFF;

    public Vector2 InsideUnitCircle
    {
        get
        {
            // Area-uniform: angle uniform, radius as the root of a uniform value.
            float a = Value * MathF.PI * 2f;
            float r = MathF.Sqrt(Value);
            return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }

    public Vector3 OnUnitSphere
    {
        get
        {
            float zc = Range(-1f, 1f);
            float a = Value * MathF.PI * 2f;
            float r = MathF.Sqrt(MathF.Max(0f, 1f - zc * zc));
            return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, zc);
        }
    }

    public Vector3 InsideUnitSphere => OnUnitSphere * MathF.Cbrt(Value);
}

/// <summary>The game's one shared random generator. Seeded by the host (command line --seed).</summary>
public static class Rng
{
    public const int DefaultSeed = 1;

    public static RandomGenerator Shared { get; private set; } = null!; // the reset sets it

    public static void InitState(int seed) => Shared.InitState(seed);

    public static int Range(int min, int max) => Shared.Range(min, max);
    public static float Range(float min, float max) => Shared.Range(min, max);
    public static float Value => Shared.Value;
    public static Vector2 InsideUnitCircle => Shared.InsideUnitCircle;
    public static Vector3 InsideUnitSphere => Shared.InsideUnitSphere;
    public static Vector3 OnUnitSphere => Shared.OnUnitSphere;

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(() => Reset(), StaticResets.engineOrder + 2);

    public static void Reset(int seed = DefaultSeed) => Shared = new RandomGenerator(seed);
}

/*
 * Feeds 1024 prepared chaser and ball pairs through one solver. Setup draws them from a generator
 * with a fixed seed, so runs compare the same queries and no random numbers are drawn in the timed
 * loop. OperationsPerInvoke divides the time by the same constant, so the reported figure is per
 * query.
 */
using BenchmarkDotNet.Attributes;
using Turfline;

namespace Turfline.Bench.Match;

/// <summary>
/// The ball answers an interception query per footballer per frame with one reused solver:
/// 22 queries a frame must cost next to nothing and allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class InterceptionBench
{
    const int Queries = 1024;
    readonly CInterceptCalculator2d solver = new();
    readonly SVector2d[] chasers = new SVector2d[Queries];
    readonly double[] speeds = new double[Queries];
    readonly SVector2d[] balls = new SVector2d[Queries];
    readonly SVector2d[] ballVelocities = new SVector2d[Queries];

    [GlobalSetup]
    public void Setup()
    {
        var random = new Turfline.Platform.RandomGenerator(7);
        for (int i = 0; i < Queries; i++)
        {
            chasers[i] = new SVector2d(random.Range(-50f, 50f), random.Range(-32f, 32f));
            speeds[i] = random.Range(4f, 9f);
            balls[i] = new SVector2d(random.Range(-50f, 50f), random.Range(-32f, 32f));
            ballVelocities[i] = new SVector2d(random.Range(-25f, 25f), random.Range(-25f, 25f));
        }
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public double InterceptQuery()
    {
        double sum = 0;
        for (int i = 0; i < Queries; i++)
        {
            // The solver keeps its inputs between queries, so all four are set before any result
            // is read.
            solver.ChaserPosition = chasers[i];
            solver.ChaserSpeed = speeds[i];
            solver.RunnerPosition = balls[i];
            solver.RunnerVelocity = ballVelocities[i];
            if (solver.InterceptionPossible)
                sum += solver.TimeToInterception + solver.InterceptionPoint.X + solver.ChaserVelocity.Y;
        }
        // Returning the sum keeps the compiler from removing the queries as unused work.
        return sum;
    }
}

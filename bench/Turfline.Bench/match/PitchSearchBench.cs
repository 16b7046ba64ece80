using System.Numerics;
using BenchmarkDotNet.Attributes;
using Turfline;
using Turfline.Platform;

namespace Turfline.Bench.Match;

/// <summary>
/// The AI's per-frame questions to the pitch and the ball on the real green pitch with a
/// crowded grid: open-space searches, the circle search under them, cell and zone look-ups,
/// and the ball's interception query. Every one of them must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class PitchSearchBench
{
    const int Calls = 1024;

    sealed class Footballer : PtPitchObject
    {
        protected internal override void Awake()
        {
            objectType = objectTypes.player;
            gridWeight = 1;
        }
    }

    PtFieldProperties field = null!;
    PtBall ball = null!;
    readonly Footballer[] footballers = new Footballer[22];
    readonly Vector3[] points = new Vector3[Calls];
    readonly Rect[] rects = new Rect[Calls];
    readonly Vector3[] ballVelocities = new Vector3[Calls];
    readonly float[] speeds = new float[Calls];

    [GlobalSetup]
    public void Setup()
    {
        StaticState.ResetAll();
        var host = new HeadlessHost();
        BallContent.Register();
        Scenes.Register("BenchPitch", () => PitchScene.Build(PitchLook.Green));
        Scenes.LoadImmediate("BenchPitch");
        host.RunFrame();
        field = PtFieldProperties.Instance!;
        ball = Templates.Instantiate(BallContent.defaultPath)!.GetComponent<PtBall>()!;
        host.RunFrame();

        var random = new RandomGenerator(7);
        for (int i = 0; i < footballers.Length; i++)
        {
            var obj = new SceneObject("Footballer " + i);
            obj.Transform.Position = new Vector3(random.Range(-50f, 50f), 0, random.Range(-32f, 32f));
            footballers[i] = obj.AddComponent<Footballer>();
        }
        host.RunFrame();
        foreach (var f in footballers) f.UpdateZoneAndVisibility(0, true, null, field);

        for (int i = 0; i < Calls; i++)
        {
            points[i] = new Vector3(random.Range(-52f, 52f), 0, random.Range(-33f, 33f));
            rects[i] = new Rect(random.Range(-52f, 40f), random.Range(-33f, 20f), 12f, 12f);
            ballVelocities[i] = new Vector3(random.Range(-25f, 25f), random.Range(0f, 6f), random.Range(-25f, 25f));
            speeds[i] = random.Range(4f, 9f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => StaticState.ResetAll();

    /// <summary>A corner or throw-in search: 5 samples in an arc, each a circle of radius 1.</summary>
    [Benchmark(OperationsPerInvoke = Calls)]
    public int OpenGridInArc()
    {
        int sum = 0;
        for (int i = 0; i < Calls; i++) sum += field.FindOpenGridInArc(points[i], 0, 180, 5, 20, 1, 1, 5).gridWeight;
        return sum;
    }

    /// <summary>A goal-kick search: 5 samples in a rectangle, each a circle of radius 3.</summary>
    [Benchmark(OperationsPerInvoke = Calls)]
    public int OpenGridInRect()
    {
        int sum = 0;
        for (int i = 0; i < Calls; i++) sum += field.FindOpenGridInRect(rects[i], 3, 1, 5).gridWeight;
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public int GridsInCircle()
    {
        int sum = 0;
        for (int i = 0; i < Calls; i++) sum += field.FindGridsInCircle(points[i], 8);
        return sum;
    }

    /// <summary>What a footballer refreshes every frame: cell, zone and row under a point.</summary>
    [Benchmark(OperationsPerInvoke = Calls)]
    public int CellZoneAndRow()
    {
        int sum = 0;
        for (int i = 0; i < Calls; i++)
        {
            var p = points[i];
            sum += field.GetGridAtPoint(p, true)!.playerWeight + field.GetZoneAtPoint(p) + field.GetRowAtPoint(p);
        }
        return sum;
    }

    /// <summary>The ball's interception query, round all 22 footballers, through its one solver.</summary>
    [Benchmark(OperationsPerInvoke = Calls)]
    public float BallInterception()
    {
        float sum = 0;
        var rb = ball.rb!;
        for (int i = 0; i < Calls; i++)
        {
            rb.Velocity = ballVelocities[i];
            if (ball.InterceptBall(footballers[i % footballers.Length], speeds[i], out var point, out float time, out _, out float jump, out var fail, out _))
                sum += point.X + time + jump;
            else sum += fail.Z;
        }
        return sum;
    }
}

/*
 * Checks CInterceptCalculator2d, which works out whether, when and where a chaser of fixed speed
 * can meet a runner who keeps a constant velocity. Solve writes the four inputs and returns the
 * same solver, whose outputs the tests then read. Tables of hand-worked cases pin the reachable,
 * unreachable and zero-distance answers, and a random test checks that the outputs agree with each
 * other. Two further tests reuse one solver, to show that old answers do not linger and that
 * queries allocate nothing.
 */
using CsCheck;

namespace Turfline.Tests.Match;

public class CInterceptCalculator2dTests
{
    /// <summary>
    /// Absolute tolerance. It suits the tables, whose values are small; the random test below
    /// scales its tolerance instead.
    /// </summary>
    const double Tol = 1e-9;

    /// <summary>
    /// Overwrites all four inputs, so a reused solver carries nothing over from its last query. It
    /// returns the instance it was given, not a new one.
    /// </summary>
    static CInterceptCalculator2d Solve(CInterceptCalculator2d solver,
        double cx, double cy, double speed, double rx, double ry, double vx, double vy)
    {
        solver.ChaserPosition = new SVector2d(cx, cy);
        solver.ChaserSpeed = speed;
        solver.RunnerPosition = new SVector2d(rx, ry);
        solver.RunnerVelocity = new SVector2d(vx, vy);
        return solver;
    }

    /// <summary>
    /// The oblique row by hand: after 1.25 the runner from (0, 10) at (3, -4) is at (3.75, 5). That
    /// is √(14.0625 + 25) = 6.25 from the chaser, who covers 5 × 1.25 = 6.25. In the row with two
    /// roots, 10 - 5t = ±3t gives 1.25 and 5, and the first must win.
    /// </summary>
    [Theory]
    // chaser x, y, speed | runner x, y, velocity x, y | time, point x, y
    [InlineData(0, 0, 5, 10, 0, 0, 0, 2, 10, 0)]          // runner at rest: distance / speed
    [InlineData(0, 0, 10, 10, 0, 5, 0, 2, 20, 0)]         // slower runner moving away: one positive root
    [InlineData(0, 0, 3, 10, 0, -5, 0, 1.25, 3.75, 0)]    // faster runner coming on: two positive roots, the earlier
    [InlineData(0, 0, 5, 10, 0, -5, 0, 1, 5, 0)]          // equal speeds: the equation is linear
    [InlineData(0, 0, 5, 0, 10, 3, -4, 1.25, 3.75, 5)]     // equal speeds, oblique
    [InlineData(0, 0, 5, 10, 0, -5.000000000000001, 0, 1, 5, 0)] // speeds equal but for rounding
    [InlineData(-3, 4, 13, 9, -1, 0, 0, 1, 9, -1)]        // at rest, negative coordinates
    public void Reachable_runner_is_met_where_both_arrive_together(
        double cx, double cy, double speed, double rx, double ry, double vx, double vy,
        double time, double px, double py)
    {
        var s = Solve(new CInterceptCalculator2d(), cx, cy, speed, rx, ry, vx, vy);

        Assert.True(s.InterceptionPossible);
        Assert.Equal(time, s.TimeToInterception, Tol);
        Assert.Equal(px, s.InterceptionPoint.X, Tol);
        Assert.Equal(py, s.InterceptionPoint.Y, Tol);
        // The chaser runs at full speed and arrives at the point at that time.
        Assert.Equal(speed, s.ChaserVelocity.Length, Tol);
        // Length alone would accept a wrong heading, so the velocity is also followed from the
        // chaser's start to the meeting point.
        Assert.Equal(px, cx + s.ChaserVelocity.X * time, Tol);
        Assert.Equal(py, cy + s.ChaserVelocity.Y * time, Tol);
    }

    /// <summary>
    /// The crossing row asks for 25t² = 100 + 36t², which no real t satisfies. The equal-speed row
    /// gives 100 + 100t = 0, so t = -1, a meeting in the past that must be refused. The remaining
    /// rows spoil one input at a time with a zero, negative or non-finite value, and these must
    /// give the same answer rather than throw.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 5, 10, 0, 8, 0)]                    // faster runner moving away
    [InlineData(0, 0, 5, 10, 0, 5, 0)]                    // equal speeds, moving away: negative linear root
    [InlineData(0, 0, 5, 0, 10, 6, 0)]                    // faster runner crossing: no real root
    [InlineData(0, 0, 0, 10, 0, 0, 0)]                    // chaser does not run
    [InlineData(0, 0, -1, 10, 0, 0, 0)]
    [InlineData(0, 0, double.NaN, 10, 0, 0, 0)]
    [InlineData(double.NaN, 0, 5, 10, 0, 0, 0)]
    [InlineData(0, 0, 5, 10, double.PositiveInfinity, 0, 0)]
    [InlineData(0, 0, 5, 10, 0, 0, double.NegativeInfinity)]
    [InlineData(0, 0, double.PositiveInfinity, 10, 0, 0, 0)]
    public void Unreachable_runner_gives_the_not_possible_values(
        double cx, double cy, double speed, double rx, double ry, double vx, double vy)
    {
        var s = Solve(new CInterceptCalculator2d(), cx, cy, speed, rx, ry, vx, vy);

        Assert.False(s.InterceptionPossible);
        // All outputs turn invalid together, so a caller who skips the flag gets NaN and not a
        // plausible number.
        Assert.True(double.IsNaN(s.TimeToInterception));
        Assert.False(s.InterceptionPoint.IsAVector);
        Assert.False(s.ChaserVelocity.IsAVector);
    }

    /// <summary>
    /// Zero distance overrides the speed rule: speed 0 is unreachable in the table above but
    /// succeeds here. The comparisons have no tolerance, so time and velocity must be exactly zero.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 5, 0, 0)]
    [InlineData(-20.5, -7, 5, 4, 1)]      // both coordinates negative
    [InlineData(0, 0, 5, 4, 1)]
    [InlineData(-1, 1, 0, 4, 1)]          // already there, even without running
    public void Chaser_on_the_runner_meets_it_at_once_standing_still(double x, double y, double speed, double vx, double vy)
    {
        var s = Solve(new CInterceptCalculator2d(), x, y, speed, x, y, vx, vy);

        Assert.True(s.InterceptionPossible);
        Assert.Equal(0, s.TimeToInterception);
        Assert.Equal(new SVector2d(x, y), s.InterceptionPoint);
        Assert.Equal(SVector2d.Zero, s.ChaserVelocity);
    }

    /// <summary>
    /// Changes one input at a time on one solver and reads an output after each write, so an answer
    /// kept from the step before would show.
    /// </summary>
    [Fact]
    public void Writing_an_input_discards_the_previous_answer()
    {
        var s = Solve(new CInterceptCalculator2d(), 0, 0, 5, 10, 0, 0, 0);
        Assert.Equal(2, s.TimeToInterception, Tol);

        s.ChaserSpeed = 10;
        Assert.Equal(1, s.TimeToInterception, Tol);

        // The runner now leaves at 20 against a chaser's 10.
        s.RunnerVelocity = new SVector2d(20, 0);
        Assert.False(s.InterceptionPossible);

        s.RunnerPosition = new SVector2d(0, 0);
        Assert.True(s.InterceptionPossible);
        Assert.Equal(0, s.TimeToInterception);

        // The runner at the origin moves along x and the chaser starts 5 below, so 25 + 400t² =
        // 100t² has no real root.
        s.ChaserPosition = new SVector2d(0, -5);
        Assert.False(s.InterceptionPossible); // twice as fast as the chaser, the runner escapes sideways
    }

    /// <summary>
    /// Inputs start as NaN, so a solver read before it is filled in answers "not possible".
    /// </summary>
    [Fact]
    public void A_fresh_solver_starts_with_no_inputs_and_no_interception()
    {
        var s = new CInterceptCalculator2d();
        Assert.False(s.ChaserPosition.IsAVector);
        Assert.True(double.IsNaN(s.ChaserSpeed));
        Assert.False(s.InterceptionPossible);
        Assert.True(double.IsNaN(s.TimeToInterception));
    }

    [Fact]
    public void Reused_solver_answers_each_query_without_allocating()
    {
        var solver = new CInterceptCalculator2d();
        double sum = 0;
        void Queries(int count)
        {
            for (int i = 0; i < count; i++)
            {
                // The remainders vary the inputs but keep the runner at √13, about 3.6, or slower,
                // while the chaser does at least 6. Every query is therefore solvable and takes
                // the full path.
                Solve(solver, i % 7, -i % 5, 6 + i % 3, 20 - i % 11, i % 4, -3 + i % 7, 2 - i % 5);
                if (solver.InterceptionPossible) sum += solver.TimeToInterception + solver.ChaserVelocity.X + solver.InterceptionPoint.Y;
            }
        }

        // Warm-up, so that one-time costs of the first calls fall outside the measurement.
        Queries(100);
        // The counter belongs to this thread, so tests running on other threads do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Queries(10_000);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(double.IsFinite(sum));
    }

    [Fact]
    public void Any_found_interception_is_consistent_and_a_faster_chaser_always_succeeds()
    {
        var coord = Gen.Double[-60, 60];
        // Runner speeds reach about 21 and chaser speeds only 12, so samples fall on both sides of
        // reachable. The chaser's speed starts at 0.1, which leaves standing still to the tables.
        var gen = Gen.Select(coord, coord, Gen.Double[0.1, 12], coord, coord, Gen.Double[-15, 15], Gen.Double[-15, 15],
            (cx, cy, s, rx, ry, vx, vy) => (cx, cy, s, rx, ry, vx, vy));

        // Samples run on several threads, so each gets its own solver.
        gen.Sample(c =>
        {
            var solver = Solve(new CInterceptCalculator2d(), c.cx, c.cy, c.s, c.rx, c.ry, c.vx, c.vy);
            double runnerSpeed = Math.Sqrt(c.vx * c.vx + c.vy * c.vy);
            // Only a strictly faster chaser is sure to succeed. A slower one may or may not, so a
            // sample without an interception ends here.
            if (c.s > runnerSpeed) Assert.True(solver.InterceptionPossible);
            if (!solver.InterceptionPossible) return;

            double t = solver.TimeToInterception;
            Assert.True(t >= 0);
            var runnerThere = new SVector2d(c.rx + c.vx * t, c.ry + c.vy * t);
            var chaserThere = new SVector2d(c.cx, c.cy) + solver.ChaserVelocity * t;
            // Nearly equal speeds can put the meeting point very far away, where rounding errors
            // grow too. The 1 keeps the tolerance above zero near the origin.
            double scale = 1 + runnerThere.Length;
            Assert.True(solver.InterceptionPoint.Distance(runnerThere) < 1e-7 * scale);
            Assert.True(chaserThere.Distance(runnerThere) < 1e-6 * scale);
            // At time 0 the chaser stands still, so the full-speed rule holds only for later
            // meetings.
            if (t > 0) Assert.Equal(c.s, solver.ChaserVelocity.Length, 1e-6 * c.s);
        }, iter: 2000);
    }
}

namespace Turfline.Match.Geometry;

/// <summary>
/// Where and when a chaser running at constant speed meets a runner moving at constant
/// velocity. Set the inputs, read the results; the answer is computed lazily, once per set of
/// inputs, so one instance serves any number of queries without allocating.
/// </summary>
public sealed class CInterceptCalculator2d
{
    SVector2d m_chaserPosition = SVector2d.NotAVector;
    double m_chaserSpeed = double.NaN;
    SVector2d m_runnerPosition = SVector2d.NotAVector;
    SVector2d m_runnerVelocity = SVector2d.NotAVector;

    bool m_interceptionPossible;
    SVector2d m_chaserVelocity = SVector2d.NotAVector;
    SVector2d m_interceptionPosition = SVector2d.NotAVector;
    double m_timeToInterception = double.NaN;
    bool m_calculationPerformed;

    public SVector2d ChaserPosition
    {
        get => m_chaserPosition;
        set { m_chaserPosition = value; m_calculationPerformed = false; }
    }

    public double ChaserSpeed
    {
        get => m_chaserSpeed;
        set { m_chaserSpeed = value; m_calculationPerformed = false; }
    }

    public SVector2d RunnerPosition
    {
        get => m_runnerPosition;
        set { m_runnerPosition = value; m_calculationPerformed = false; }
    }

    public SVector2d RunnerVelocity
    {
        get => m_runnerVelocity;
        set { m_runnerVelocity = value; m_calculationPerformed = false; }
    }

    public bool InterceptionPossible
    {
        get { EnsureCalculated(); return m_interceptionPossible; }
    }

    /// <summary>The constant velocity that takes the chaser to the interception point in time.</summary>
    public SVector2d ChaserVelocity
    {
        get { EnsureCalculated(); return m_chaserVelocity; }
    }

    public SVector2d InterceptionPoint
    {
        get { EnsureCalculated(); return m_interceptionPosition; }
    }

    public double TimeToInterception
    {
        get { EnsureCalculated(); return m_timeToInterception; }
    }

    void EnsureCalculated()
    {
        if (!m_calculationPerformed) Calculate();
    }

    void Calculate()
    {
        m_interceptionPossible = false;
        m_chaserVelocity = SVector2d.NotAVector;
        m_interceptionPosition = SVector2d.NotAVector;
        m_timeToInterception = double.NaN;
        m_calculationPerformed = true;

        if (!m_chaserPosition.IsAVector || !double.IsFinite(m_chaserSpeed)
            || !m_runnerPosition.IsAVector || !m_runnerVelocity.IsAVector)
            return;

        if (m_runnerPosition.AreSame(m_chaserPosition))
        {
            m_interceptionPossible = true;
            m_timeToInterception = 0;
            m_interceptionPosition = m_chaserPosition;
            m_chaserVelocity = SVector2d.Zero;
            return;
        }

        double s = m_chaserSpeed;
        if (s <= 0) return;

        SVector2d d = m_chaserPosition - m_runnerPosition;
        double distance = d.Length;
        SVector2d v = m_runnerVelocity;
        double r = v.Length;

        double time;
        if (CMath.IsClose(r, 0))
        {
            time = distance / s;
            m_interceptionPosition = m_runnerPosition;
        }
        else
        {
            // |runner + v·t − chaser| = s·t, squared and gathered in t.
            if (!CMath.QuadraticSolver(s * s - r * r, 2 * v.Dot(d), -distance * distance, out double t1, out double t2))
                return;
            if (t1 < 0 && t2 < 0) return;
            time = t1 > 0 && t2 > 0 ? Math.Min(t1, t2) : Math.Max(t1, t2);
            m_interceptionPosition = m_runnerPosition + v * time;
        }

        m_timeToInterception = time;
        m_interceptionPossible = true;
        // (point − chaser) / time, written as v − d / time: the same vector, but a short run is
        // not lost to rounding against large coordinates. A chaser who is already there (time 0)
        // stands still, where the division would give 0/0 = NaN.
        m_chaserVelocity = time > 0 ? v - d / time : SVector2d.Zero;
    }
}

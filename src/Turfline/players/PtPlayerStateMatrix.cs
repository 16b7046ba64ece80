/*
 * Turns two lists, the allowed state changes and the states in which a person can move the
 * footballer, into boolean tables indexed by state number. Awake first fills whichever list is
 * empty with defaults, then builds the tables from the lists. CanChange and CanUserMove read only
 * the tables, so they answer false until these are built, and a later edit to a list counts only
 * after SortStates runs again. Whatever is not listed is refused.
 */
using Turfline.Platform;
using S = Turfline.Players.PtPlayer.states;

namespace Turfline.Players;

/// <summary>One allowed change of state: from the state a footballer is in to one it may start.</summary>
public class PtStateToState
{
    public PtPlayer.states from;
    public PtPlayer.states to;

    public PtStateToState() { }

    public PtStateToState(PtPlayer.states newFrom, PtPlayer.states newTo)
    {
        from = newFrom;
        to = newTo;
    }
}

/// <summary>
/// Which actions a footballer may start from the state it is in, and in which states a
/// person's stick moves it. A gate for starting actions; changing state itself never asks it.
/// </summary>
public class PtPlayerStateMatrix : Behaviour
{
    /// <summary>
    /// Length of each table side, so only states numbered from 0 to maxStates - 1 can be stored or
    /// allowed.
    /// </summary>
    const int size = (int)S.maxStates;

    public PtStateToState?[] states = Array.Empty<PtStateToState?>();
    public PtPlayer.states[] canHumanMove = Array.Empty<PtPlayer.states>();
    public bool[,]? sortedCanChange;
    public bool[]? sortedCanHumanMove;

    // What idle and run may start, in list order.
    static readonly S[] fromStanding =
    {
        S.kickNear, S.kickMedium, S.kickFar, S.slideTackle, S.falling, S.inPain, S.gk_diveForward, S.gk_diveUp,
        S.gk_diveLeft, S.gk_diveRight, S.gk_standHoldBall, S.throwInHold, S.throwIn, S.header, S.bicycleKick,
    };

    protected internal override void Awake()
    {
        InitDefaultMatrix();
        SortStates();
    }

    /// <summary>
    /// Direction matters: with the defaults kickNear to slideTackle is allowed, but slideTackle to
    /// kickNear is not, as no default entry starts from slideTackle.
    /// </summary>
    public bool CanChange(PtPlayer.states from, PtPlayer.states to)
    {
        var table = sortedCanChange;
        if (table == null || table.Length == 0) return false;
        int f = (int)from, t = (int)to;
        if (f < 0 || t < 0 || f >= table.GetLength(0) || t >= table.GetLength(1)) return false;
        return table[f, t];
    }

    public bool CanUserMove(PtPlayer.states state)
    {
        var table = sortedCanHumanMove;
        int s = (int)state;
        if (s < 0 || table == null || s >= table.Length) return false;
        return table[s];
    }

    /// <summary>
    /// Each list is judged on its own, so a filled one is kept whole and never merged with the
    /// defaults. The default transitions come to 35: 16 each from idle and run, and one from each
    /// of the three kicks.
    /// </summary>
    public void InitDefaultMatrix()
    {
        bool hasStates = states != null && states.Length > 0;
        bool hasHuman = canHumanMove != null && canHumanMove.Length > 0;
        if (hasStates && hasHuman) return;
        if (!hasStates)
        {
            var list = new List<PtStateToState?>(40) { new(S.idle, S.run) };
            foreach (var to in fromStanding) list.Add(new PtStateToState(S.idle, to));
            list.Add(new PtStateToState(S.run, S.idle));
            foreach (var to in fromStanding) list.Add(new PtStateToState(S.run, to));
            list.Add(new PtStateToState(S.kickNear, S.slideTackle));
            // Must follow the kickNear entry above, since only transitions already in the list are
            // copied; here kickMedium gains slideTackle.
            CopyStateToState(list, S.kickNear, S.kickMedium);
            CopyStateToState(list, S.kickNear, S.kickFar);
            states = list.ToArray();
        }
        if (!hasHuman) canHumanMove = new[] { S.idle, S.run, S.throwInHold, S.header };
    }

    /// <summary>Gives <paramref name="to"/> every transition that <paramref name="from"/> has, appended in order.</summary>
    public void CopyStateToState(List<PtStateToState?>? list, PtPlayer.states from, PtPlayer.states to)
    {
        if (list == null) return;
        // Gathered apart because adding to the list while foreach walks it would throw.
        var copies = new List<PtStateToState?>();
        foreach (var entry in list)
            if (entry != null && entry.from == from) copies.Add(new PtStateToState(to, entry.to));
        list.AddRange(copies);
    }

    public void SortStates()
    {
        sortedCanChange = null;
        if (states != null && states.Length > 0)
        {
            sortedCanChange = new bool[size, size];
            foreach (var entry in states)
            {
                if (entry == null) continue;
                int f = (int)entry.from, t = (int)entry.to;
                // Out-of-range entries are skipped rather than thrown on, and duplicates just set
                // the same cell again.
                if (f >= 0 && f < size && t >= 0 && t < size) sortedCanChange[f, t] = true;
            }
        }
        if (canHumanMove != null && canHumanMove.Length > 0)
        {
            sortedCanHumanMove = new bool[size];
            foreach (var s in canHumanMove)
                if ((int)s >= 0 && (int)s < size) sortedCanHumanMove[(int)s] = true;
        }
    }
}

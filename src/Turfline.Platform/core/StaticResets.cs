namespace Turfline.Platform;

/// <summary>
/// Every class that keeps class-wide state registers its reset here, from a module initialiser
/// in its own file, and the reset is where its start values are written: registering runs it
/// once, so a first run and a reset run the same code. <see cref="ResetAll"/> puts the whole
/// process back as it started (tests, headless sessions): the engine's resets first, in their
/// order, then the generator seeded, then the game's in the order they registered.
/// </summary>
public static class StaticResets
{
    /// <summary>Where a reset runs: the engine's core, its subsystems, then the game.</summary>
    public const int engineOrder = 0, subsystemOrder = 10, gameOrder = 100;

    [KeptAcrossResets] static readonly List<(int order, Action reset)> resets = new();
    static readonly object gate = new();

    /// <summary>Adds a reset and runs it at once; resets of a lower order run first.</summary>
    public static void Register(Action reset, int order = gameOrder)
    {
        lock (gate)
        {
            int at = resets.Count;
            while (at > 0 && resets[at - 1].order > order) at--;
            resets.Insert(at, (order, reset));
        }
        reset();
    }

    public static int Count
    {
        get
        {
            lock (gate) return resets.Count;
        }
    }

    /// <summary>Runs every reset, seeding the shared generator with <paramref name="seed"/> once the engine's are done.</summary>
    public static void ResetAll(int seed = Rng.DefaultSeed)
    {
        (int order, Action reset)[] all;
        lock (gate) all = resets.ToArray();
        bool seeded = false;
        foreach (var (order, reset) in all)
        {
            if (!seeded && order >= gameOrder)
            {
                Rng.Reset(seed);
                seeded = true;
            }
            reset();
        }
        if (!seeded) Rng.Reset(seed);
    }
}

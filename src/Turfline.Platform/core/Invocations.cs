/*
 * Calls a behaviour's methods by name after a delay, once or repeatedly. Add resolves the name to
 * a delegate and stores an absolute due time on the scaled clock, Run fires what is due, and
 * Cancel only marks entries dead. Run drops dead entries after its loop, so the indexes hold while
 * callbacks add or cancel.
 */
namespace Turfline.Platform;

/// <summary>Pending delayed invocations; they fire on scaled game time, so a time scale of 0 holds them.</summary>
internal sealed class Invocations
{
    struct Entry
    {
        public Behaviour owner;
        public string name;
        public Action call;
        public double due;
        public float repeat;
        public bool dead;
    }

    readonly List<Entry> entries = new();

    /// <summary>
    /// Cancelled entries still count until the next Run drops them.
    /// </summary>
    public int Count => entries.Count;

    public void Add(Behaviour owner, string name, float delay, float repeat)
    {
        var call = owner.ResolveMethod(name);
        if (call == null)
        {
            Log.Error($"Invoke: {owner.GetType().Name} has no parameterless method named {name}");
            return;
        }
        entries.Add(new Entry
        {
            owner = owner, name = name, call = call,
            due = GameTime.PreciseTime + Math.Max(0f, delay), repeat = repeat,
        });
    }

    public void Cancel(Behaviour owner, string? name)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.owner == owner && (name == null || e.name == name))
            {
                e.dead = true;
                // Entry is a struct, so the flag set on the copy has no effect until it is written
                // back.
                entries[i] = e;
            }
        }
    }

    public bool IsPending(Behaviour owner, string? name)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (!e.dead && e.owner == owner && (name == null || e.name == name)) return true;
        }
        return false;
    }

    public void Run()
    {
        double now = GameTime.PreciseTime;
        int count = entries.Count; // ones added while firing wait for the next frame
        for (int i = 0; i < count; i++)
        {
            var e = entries[i];
            if (e.dead) continue;
            if (e.owner.destroyed) { e.dead = true; entries[i] = e; continue; }
            if (e.due > now) continue;
            // A repeat steps from its due time and fires at most once per Run: due 1.0, repeat 0.5
            // and now 1.7 give due 1.5, caught up in the next Run.
            if (e.repeat > 0f) e.due += e.repeat; else e.dead = true;
            // Stored before the call, so a callback that cancels its own repeat is not overwritten
            // afterwards.
            entries[i] = e;
            Engine.SafeInvoke(e.owner, e.call);
        }
        entries.RemoveAll(static e => e.dead);
    }

    public void Clear() => entries.Clear();
}

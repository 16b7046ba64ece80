namespace Turfline.Platform;

enum PreferenceKind { intValue, floatValue, stringValue }

readonly record struct PreferenceValue(PreferenceKind kind, int intValue, float floatValue, string? stringValue)
{
    public static PreferenceValue OfInt(int value) => new(PreferenceKind.intValue, value, 0f, null);
    public static PreferenceValue OfFloat(float value) => new(PreferenceKind.floatValue, 0, value, null);
    public static PreferenceValue OfString(string value) => new(PreferenceKind.stringValue, 0, 0f, value);

    // Floats compare by bits so NaN equals itself and -0 differs from 0: what is stored is what counts.
    public bool SameAs(PreferenceValue other) => kind == other.kind && kind switch
    {
        PreferenceKind.intValue => intValue == other.intValue,
        PreferenceKind.floatValue => BitConverter.SingleToInt32Bits(floatValue) == BitConverter.SingleToInt32Bits(other.floatValue),
        _ => string.Equals(stringValue, other.stringValue, StringComparison.Ordinal),
    };
}

/// <summary>The values behind every store, with a flag that tells whether they changed since the last save.</summary>
sealed class PreferenceTable
{
    readonly Dictionary<string, PreferenceValue> values = new(StringComparer.Ordinal);
    // Keys the game has asked for or written: the others came from the file and mean nothing to it.
    readonly HashSet<string> used = new(StringComparer.Ordinal);

    public bool Dirty { get; set; }

    public IReadOnlyDictionary<string, PreferenceValue> Values => values;

    public bool TryGet(string key, PreferenceKind kind, out PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        used.Add(key);
        return values.TryGetValue(key, out value) && value.kind == kind;
    }

    public void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        used.Add(key);
        if (values.TryGetValue(key, out var old) && old.SameAs(value)) return;
        values[key] = value;
        Dirty = true;
    }

    public bool Has(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        used.Add(key);
        return values.ContainsKey(key);
    }

    public void Delete(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.Remove(key)) Dirty = true;
    }

    public void Clear()
    {
        if (values.Count == 0) return;
        values.Clear();
        Dirty = true;
    }

    /// <summary>
    /// Keeps at most <paramref name="maxEntries"/> keys the game never used, and at most
    /// <paramref name="maxBytes"/> of them, the smallest first; returns how many were dropped.
    /// A newer version's settings survive, a file stuffed with junk does not grow every save.
    /// </summary>
    public int BoundUnknown(int maxEntries, int maxBytes)
    {
        int unknown = 0;
        long bytes = 0;
        foreach (var (key, value) in values)
            if (!used.Contains(key))
            {
                unknown++;
                bytes += SizeOf(key, value);
            }
        if (unknown <= maxEntries && bytes <= maxBytes) return 0;
        var ordered = values.Where(p => !used.Contains(p.Key))
            .OrderBy(p => SizeOf(p.Key, p.Value)).ThenBy(p => p.Key, StringComparer.Ordinal).ToList();
        int kept = 0, dropped = 0;
        long keptBytes = 0;
        foreach (var (key, value) in ordered)
        {
            long size = SizeOf(key, value);
            if (kept < maxEntries && keptBytes + size <= maxBytes)
            {
                kept++;
                keptBytes += size;
                continue;
            }
            values.Remove(key);
            dropped++;
        }
        if (dropped > 0) Dirty = true;
        return dropped;
    }

    static long SizeOf(string key, PreferenceValue value) => key.Length + (value.stringValue?.Length ?? 0) + 8;

    public void ReplaceAll(IEnumerable<KeyValuePair<string, PreferenceValue>> loaded)
    {
        values.Clear();
        foreach (var (key, value) in loaded) values[key] = value;
    }
}

/// <summary>Shared getters and setters over a <see cref="PreferenceTable"/>.</summary>
public abstract class PreferenceStoreBase : IPreferenceStore
{
    private protected readonly PreferenceTable table = new();

    // The stores of this assembly are the only kinds; the game plugs in one of them.
    private protected PreferenceStoreBase() { }

    public int GetInt(string key, int defaultValue = 0) =>
        table.TryGet(key, PreferenceKind.intValue, out var v) ? v.intValue : defaultValue;

    public void SetInt(string key, int value) => table.Set(key, PreferenceValue.OfInt(value));

    public float GetFloat(string key, float defaultValue = 0f) =>
        table.TryGet(key, PreferenceKind.floatValue, out var v) ? v.floatValue : defaultValue;

    public void SetFloat(string key, float value) => table.Set(key, PreferenceValue.OfFloat(value));

    public string GetString(string key, string defaultValue = "") =>
        table.TryGet(key, PreferenceKind.stringValue, out var v) ? v.stringValue! : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        table.Set(key, PreferenceValue.OfString(value));
    }

    public bool HasKey(string key) => table.Has(key);

    public bool TryGetInt(string key, out int value)
    {
        var found = table.TryGet(key, PreferenceKind.intValue, out var v);
        value = v.intValue;
        return found;
    }

    public bool TryGetFloat(string key, out float value)
    {
        var found = table.TryGet(key, PreferenceKind.floatValue, out var v);
        value = v.floatValue;
        return found;
    }

    public bool TryGetString(string key, out string value)
    {
        var found = table.TryGet(key, PreferenceKind.stringValue, out var v);
        value = found ? v.stringValue! : "";
        return found;
    }

    public void DeleteKey(string key) => table.Delete(key);

    public void DeleteAll() => table.Clear();

    public abstract void Save();

    public virtual string? SaveProblem => null;
}

using System.Globalization;

namespace Turfline.Platform;

/// <summary>
/// Reads stored values the way a damaged or hand-edited file needs: a missing key is silent and
/// keeps the caller's value; a value of another type or outside its range is dropped from the
/// store with one log line naming the key, and the caller keeps its value too. Nothing else in
/// the file is affected.
/// </summary>
public static class StoredValues
{
    public static bool TryInt(string key, int min, int max, out int value)
    {
        if (!Prefs.HasKey(key))
        {
            value = 0;
            return false;
        }
        if (!Prefs.TryGetInt(key, out value)) return Drop(key, "it is not a whole number");
        if (value < min || value > max) return Drop(key, $"{Show(value)} is not within {Show(min)} to {Show(max)}");
        return true;
    }

    public static bool TryFloat(string key, float min, float max, out float value)
    {
        if (!Prefs.HasKey(key))
        {
            value = 0;
            return false;
        }
        if (!Prefs.TryGetFloat(key, out value)) return Drop(key, "it is not a number");
        // Written this way round so NaN fails too.
        if (!(value >= min && value <= max)) return Drop(key, $"{Show(value)} is not within {Show(min)} to {Show(max)}");
        return true;
    }

    public static bool TryString(string key, out string value)
    {
        if (!Prefs.HasKey(key))
        {
            value = "";
            return false;
        }
        return Prefs.TryGetString(key, out value) || Drop(key, "it is not text");
    }

    /// <summary>Drops a value that is readable but does not fit what it belongs to.</summary>
    public static bool Drop(string key, string why)
    {
        Log.Write($"Preference \"{key}\" dropped: {why}");
        Prefs.DeleteKey(key);
        return false;
    }

    static string Show(int value) => value.ToString(CultureInfo.InvariantCulture);

    static string Show(float value) => value.ToString("R", CultureInfo.InvariantCulture);
}

namespace Turfline.Platform;

/// <summary>
/// Typed key-value preferences. Each key holds one value of one type; reading it as another
/// type gives the default. Keys are case-sensitive.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue = 0f);
    void SetFloat(string key, float value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool HasKey(string key);

    /// <summary>The value when the key holds one of that type; false when it is missing or of another type.</summary>
    bool TryGetInt(string key, out int value);
    bool TryGetFloat(string key, out float value);
    bool TryGetString(string key, out string value);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Writes the values to permanent storage; never throws for storage failures.</summary>
    void Save();

    /// <summary>Why the values are not being saved (a full disk, a read-only folder, another copy of the game), in a few words; null while saving works.</summary>
    string? SaveProblem => null;
}

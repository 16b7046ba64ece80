using System.Runtime.CompilerServices;
namespace Turfline.Platform;

/// <summary>
/// The game's entry point to the preference store. The host plugs in the real store at start-up;
/// until then (and after <see cref="Reset"/>) values live in memory only.
/// </summary>
public static class Prefs
{
    static IPreferenceStore store = null!; // the reset sets it
    static int holds;
    static bool saveHeld;

    public static IPreferenceStore Current => store;

    public static void Use(IPreferenceStore preferenceStore)
    {
        ArgumentNullException.ThrowIfNull(preferenceStore);
        store = preferenceStore;
    }

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(Reset, StaticResets.engineOrder + 3);

    public static void Reset()
    {
        store = new MemoryPreferenceStore();
        holds = 0;
        saveHeld = false;
    }

    public static int GetInt(string key, int defaultValue = 0) => store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => store.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => store.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => store.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => store.SetString(key, value);
    public static bool HasKey(string key) => store.HasKey(key);
    public static bool TryGetInt(string key, out int value) => store.TryGetInt(key, out value);
    public static bool TryGetFloat(string key, out float value) => store.TryGetFloat(key, out value);
    public static bool TryGetString(string key, out string value) => store.TryGetString(key, out value);
    public static void DeleteKey(string key) => store.DeleteKey(key);
    public static void DeleteAll() => store.DeleteAll();
    /// <summary>Writes the store, or, while saves are held, marks it to be written when the last hold ends.</summary>
    public static void Save()
    {
        if (holds > 0) saveHeld = true;
        else store.Save();
    }

    /// <summary>
    /// Holds every save until the returned scope ends, then writes once if any was asked for:
    /// changes that belong together (a result and what it pays) reach the file in one write, so
    /// a crash keeps all of them or none.
    /// </summary>
    public static SaveHold HoldSaves()
    {
        holds++;
        return new SaveHold(true);
    }

    public readonly struct SaveHold : IDisposable
    {
        readonly bool active;

        internal SaveHold(bool active) => this.active = active;

        public void Dispose()
        {
            if (!active || holds == 0 || --holds > 0 || !saveHeld) return;
            saveHeld = false;
            store.Save();
        }
    }
}

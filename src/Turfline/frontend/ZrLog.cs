/*
 * Collects messages in a static list while logging is on, and keeps the state of a panel that can
 * be shown or hidden. Log, LogWarning and LogError test the same switch, copy the text to the
 * platform log if asked, and store an entry through AddLogItem. The list is static, so logging
 * needs no component; ShowLog makes one on demand and HideLog only deactivates it.
 */
using System.Runtime.CompilerServices;
using System.Numerics;
using Turfline.Platform;

namespace Turfline.Frontend;

/// <summary>One entry of the in-memory debug log.</summary>
public sealed record ZrLogItem(string msg, DateTime time, bool warning, bool error);

/// <summary>
/// An in-memory debug log with a switchable on-screen panel. Only the list, scroll state and
/// panel region are kept; the panel itself draws nothing.
/// </summary>
public sealed class ZrLog : Behaviour
{
    public const int maxItems = 1000;

    public static ZrLog? instance;
    public static bool loggingEnabled;
    public static List<ZrLogItem>? items;
    public static Vector2 scrollPosition;
    public static Rect logScreenRect;
    public static int maxVisibleItems;
    public static Vector2 prevScrollSize;

    public static ZrLog? Instance => instance;
    public static bool LoggingEnabled { get => loggingEnabled; set => loggingEnabled = value; }

    protected internal override void Awake() => instance = this;

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public static void Log(string msg, bool displayInColsole)
    {
        if (!loggingEnabled) return;
        // The full name is needed, as plain Log here means this class's own method.
        if (displayInColsole) Turfline.Platform.Log.Write(msg);
        AddLogItem(msg, false, false);
    }

    public static void LogWarning(string msg, bool displayInColsole)
    {
        if (!loggingEnabled) return;
        // Goes out as the same plain text as in Log; the severity is kept only in the stored
        // entry.
        if (displayInColsole) Turfline.Platform.Log.Write(msg);
        AddLogItem(msg, true, false);
    }

    public static void LogError(string msg, bool displayInColsole)
    {
        if (!loggingEnabled) return;
        if (displayInColsole) Turfline.Platform.Log.Write(msg);
        AddLogItem(msg, false, true);
    }

    public static void AddLogItem(string msg, bool warning, bool error)
    {
        // Made by the first entry, with room for maxItems. The logging switch is tested by the
        // callers, not here.
        items ??= new List<ZrLogItem>(maxItems);
        items.Add(new ZrLogItem(msg, WallClock.LocalNow, warning, error));
    }

    public static void Reset()
    {
        // Unlike ResetStatics, this keeps the list object, the logging switch and the panel
        // region.
        ResetScrollView();
        maxVisibleItems = -1;
        prevScrollSize = Vector2.Zero;
        items?.Clear();
    }

    public static void ResetScrollView() => scrollPosition = Vector2.Zero;

    public static void ShowLog(Rect screenRect, bool resetScrollView, int maxItemsToShow)
    {
        if (!loggingEnabled) return;
        // Awake sets instance during AddComponent, and the lines below rely on it.
        if (instance == null || instance.IsDestroyed) new SceneObject("Debug Log").AddComponent<ZrLog>();
        if (resetScrollView) ResetScrollView();
        instance!.SceneObject.SetActive(true);
        logScreenRect = screenRect;
        maxVisibleItems = maxItemsToShow;
    }

    public static void HideLog() => instance?.SceneObject.SetActive(false);

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    internal static void ResetStatics()
    {
        // Drops the list itself and turns logging on; maxVisibleItems stays -1 until ShowLog gives
        // a count.
        instance = null;
        loggingEnabled = true;
        items = null;
        scrollPosition = Vector2.Zero;
        logScreenRect = default;
        maxVisibleItems = -1;
        prevScrollSize = Vector2.Zero;
    }
}

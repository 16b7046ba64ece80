/*
 * Lists the replays of a ReplayStore and lets a person watch, keep or delete one. Open builds the
 * screen, sets the menu to return to and the store, and loads the list with Refresh. Each Update
 * moves the selection, scrolls the list to it, acts on the chosen entry and then draws. Keep and
 * Delete change the store and reload the list, while Watch and Close destroy the screen. The
 * outcome of an action, or the reason it failed, goes into message, which Draw shows near the
 * bottom.
 */
using System.Globalization;
using Turfline.Platform;

namespace Turfline.Replays;

/// <summary>
/// The Replays screen of the main menu: the replays in the replay folder, newest first (teams,
/// score, date, length, kept), with watch, keep and delete. Keys: Up/Down choose, Enter watches,
/// K keeps or lets go, Delete deletes, Esc goes back; the pad: d-pad, A, X, Y, B; the mouse
/// chooses a row and a second click on it watches.
/// </summary>
public sealed class PtReplaysScreen : Behaviour
{
    static readonly Color panel = new(0.05f, 0.08f, 0.12f, 0.92f), row = new(1f, 1f, 1f, 0.06f), chosen = new(0.95f, 0.8f, 0.2f, 0.35f),
        text = new(1f, 1f, 1f, 0.95f), dim = new(1f, 1f, 1f, 0.6f);
    const int rowsShown = 12;

    ReplayStore store = ReplayStore.Default();
    List<ReplayEntry> entries = new();
    /// <summary>
    /// Both index entries: selected is the chosen row, first the topmost one shown. Update scrolls
    /// so that selected lies from first to first + rowsShown - 1.
    /// </summary>
    int selected, first;
    string message = "";
    PtBaseMenu? back;

    /// <summary>Opens the screen over the menu; <paramref name="returnTo"/> comes back when it closes.</summary>
    public static PtReplaysScreen Open(PtBaseMenu? returnTo, ReplayStore? folder = null)
    {
        var screen = new SceneObject("Replays").AddComponent<PtReplaysScreen>();
        screen.back = returnTo;
        // Must come before Refresh, or the first list would be read from the default store.
        if (folder != null) screen.store = folder;
        screen.Refresh();
        return screen;
    }

    public IReadOnlyList<ReplayEntry> Entries => entries;

    void Refresh()
    {
        try { entries = store.List(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unreadable folder leaves an empty list and a message, so the screen stays open
            // and can still be closed.
            entries = new List<ReplayEntry>();
            message = "The replay folder cannot be read: " + e.Message;
        }
        // Keeps the row number, not the entry: deleting the last of 5 moves selected from 4 to 3,
        // and deleting one further up selects the entry that moves into its place. An empty list
        // gives 0.
        selected = Math.Clamp(selected, 0, Math.Max(0, entries.Count - 1));
    }

    static float RowHeight => Screen.Height * 0.055f;
    static float Top => Screen.Height * 0.2f;
    static float Left => Screen.Width * 0.08f;
    static float Width => Screen.Width * 0.84f;

    protected internal override void Update()
    {
        if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.Backspace) || Input.GetPadButtonDown(0, PadButton.B))
        {
            Close();
            return;
        }
        if (Input.GetKeyDown(Key.Down) || Input.GetPadButtonDown(0, PadButton.DpadDown)) selected++;
        if (Input.GetKeyDown(Key.Up) || Input.GetPadButtonDown(0, PadButton.DpadUp)) selected--;
        selected = Math.Clamp(selected, 0, Math.Max(0, entries.Count - 1));
        if (selected < first) first = selected;
        // Scrolls just far enough to make the selection the bottom row: with 12 rows shown,
        // selected 12 and first 0 give first 1.
        if (selected >= first + rowsShown) first = selected - rowsShown + 1;

        bool watch = Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space) || Input.GetPadButtonDown(0, PadButton.A);
        if (Input.GetMouseButtonDown(0))
        {
            var m = Input.MousePosition;
            float y = Screen.Height - m.Y;
            // Turns the height of the click into a row. On a screen 1080 high, Top is 216 and a
            // row 59.4, so a click at y 340 is 2.08 rows down and gives first + 2.
            int i = first + (int)MathF.Floor((y - Top) / RowHeight);
            if (m.X >= Left && m.X <= Left + Width && y >= Top && i >= 0 && i < entries.Count && i < first + rowsShown)
            {
                // Must be compared before selected changes, or every click would watch. No time
                // limit applies: a click on a row already chosen by key watches at once. A click
                // on another row also cancels an Enter pressed in the same frame.
                watch = i == selected;
                selected = i;
            }
        }
        // With an empty list selected is 0, which is no valid index, so the actions are skipped.
        if (entries.Count > 0)
        {
            var e = entries[selected];
            if (watch) Watch(e);
            else if (Input.GetKeyDown(Key.K) || Input.GetPadButtonDown(0, PadButton.X)) Keep(e);
            else if (Input.GetKeyDown(Key.Delete) || Input.GetPadButtonDown(0, PadButton.Y)) Delete(e);
        }
        // Watch may have destroyed this screen just above.
        if (!IsDestroyed) Draw();
    }

    void Watch(ReplayEntry e)
    {
        // An entry with a problem stays in the list, so that it can be seen and deleted, but it is
        // not loaded.
        if (e.Problem != null)
        {
            message = e.Problem;
            return;
        }
        try
        {
            // Loads before the screen is destroyed: if the file turns out unreadable, the screen
            // is still there to show why. The menu in back is not shown on this path, as the
            // viewer takes over.
            var r = ReplayStore.Load(e.Path);
            SceneObject.Destroy(SceneObject);
            ReplayViewer.Open(r);
        }
        catch (ReplayFormatException x) { message = x.Message; }
    }

    void Keep(ReplayEntry e)
    {
        try
        {
            store.SetKept(e.Path, !e.Kept);
            // Here e.Kept is the state listed before the change, so true means the replay has just
            // been let go.
            message = e.Kept ? "No longer kept: it goes when 50 newer ones are saved." : "Kept: it stays until you delete it.";
        }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException) { message = "It could not be changed: " + x.Message; }
        // Runs after a failure too, so the list shows what the folder really holds. If the reload
        // itself fails, its message replaces the one set above.
        Refresh();
    }

    void Delete(ReplayEntry e)
    {
        try
        {
            store.Delete(e.Path);
            message = "Deleted.";
        }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException) { message = "It could not be deleted: " + x.Message; }
        Refresh();
    }

    void Close()
    {
        SceneObject.Destroy(SceneObject);
        // Opened without a menu, the screen just goes away.
        back?.ShowFromLeft();
    }

    void Draw()
    {
        float h = Screen.Height, size = h * 0.028f;
        Overlay.DrawRect(new Rect(0, 0, Screen.Width, h), panel, Overlay.Layer.Top);
        Overlay.DrawText("REPLAYS", Left, h * 0.07f, h * 0.07f, text, 0f, Overlay.Layer.Top);
        Overlay.DrawText(entries.Count == 0 ? "No replays yet: every match you play or watch is kept here." : $"{entries.Count} replays, newest first",
            Left, h * 0.15f, size * 0.8f, dim, 0f, Overlay.Layer.Top);
        // Draws at most rowsShown entries, each placed by its distance from first, which matches
        // the row arithmetic of the click in Update.
        for (int i = first; i < entries.Count && i < first + rowsShown; i++)
        {
            var e = entries[i];
            float y = Top + (i - first) * RowHeight;
            Overlay.DrawRect(new Rect(Left, y, Width, RowHeight * 0.9f), i == selected ? chosen : row, Overlay.Layer.Top);
            // An entry with a problem is named by its file instead of its teams and score, and
            // gets no date or length below.
            string line = e.Problem != null
                ? $"{Path.GetFileName(e.Path)}: {e.Problem}"
                : $"{e.Team1} {e.Score1}-{e.Score2} {e.Team2}";
            Overlay.DrawText(line, Left + 16, y + RowHeight * 0.2f, size, text, 0f, Overlay.Layer.Top);
            // The invariant culture keeps the date's calendar and separators the same on every
            // machine. The text is placed from the row's right end, hence 1f where the others pass
            // 0f.
            if (e.Problem == null)
                Overlay.DrawText(string.Create(CultureInfo.InvariantCulture,
                        $"{e.RecordedAt:yyyy-MM-dd HH:mm}    {ReplayViewer.Clock(e.Frames)}    {(e.Kept ? "KEPT" : "")}"),
                    Left + Width - 16, y + RowHeight * 0.2f, size, dim, 1f, Overlay.Layer.Top);
        }
        Overlay.DrawText(message, Left, h * 0.9f, size * 0.8f, text, 0f, Overlay.Layer.Top);
        Overlay.DrawText("Up/Down choose    Enter watch    K keep    Delete delete    Esc back    (pad: d-pad, A, X, Y, B)", Left, h * 0.94f, size * 0.8f, dim, 0f, Overlay.Layer.Top);
    }
}

/*
 * Runs the online menu as a list of rows rebuilt on each update from the state of OnlineGame.Peer.
 * Update calls BuildRows, moves the selection from keys, pad or mouse, passes the chosen row to
 * Type, Change or Act, and then draws the same rows. Host, join and start requests go to
 * OnlineGame, which holds the connection; the screen keeps only the typed text, the picks and a
 * message. A new phase of the peer therefore shows up as different rows on a later update, with no
 * transition code here.
 */
using System.Globalization;
using Turfline.Platform;

namespace Turfline.Online;

/// <summary>
/// The Online screen of the main menu, drawn over it: host (port, the address to give the friend,
/// then waiting) or join (an address typed, or a host found on the local network), then the
/// pre-match choices for both (each a team; the host the ball, stadium and length, and START).
/// Keys: Up/Down choose a row, Left/Right change it, typing edits a text row, Enter acts, Esc goes
/// back; the pad: d-pad, A, B; the mouse: click a row (again to act), click either side of a value to change it.
/// </summary>
public sealed class PtOnlineScreen : Behaviour
{
    static readonly Color panel = new(0.05f, 0.08f, 0.12f, 0.94f), row = new(1f, 1f, 1f, 0.06f), chosen = new(0.95f, 0.8f, 0.2f, 0.35f),
        text = new(1f, 1f, 1f, 0.95f), dim = new(1f, 1f, 1f, 0.6f), warn = new(1f, 0.75f, 0.4f, 1f);
    /// <summary>
    /// Match lengths in minutes. The length field is an index into this, so its starting value of 1
    /// means 4 minutes.
    /// </summary>
    static readonly float[] lengths = { 2, 4, 6, 10 };

    enum Row { Name, Host, Port, Join, Address, Find, Found, Team, Ball, Stadium, Length, Start, Back }

    /// <summary>
    /// The index tells the found hosts apart and is 0 for other rows.
    /// </summary>
    readonly List<(Row row, int index)> rows = new();
    int selected;
    string name = OnlineGame.LocalName;
    /// <summary>
    /// Port and address stay as text while being typed and are parsed only when Act uses them.
    /// </summary>
    string port = Prefs.GetInt(OnlineGame.portKey, NetTransport.defaultPort).ToString(CultureInfo.InvariantCulture);
    string address = "127.0.0.1:" + NetTransport.defaultPort;
    /// <summary>
    /// These are list positions, not ids. Ball 0 is the classic ball, so ball n stands for Balls[n
    /// - 1].
    /// </summary>
    int team, ball, stadium, length = 1;
    /// <summary>
    /// The team id last handed to OnlineGame.ChooseTeam; Update sends again only when the pick
    /// differs from it.
    /// </summary>
    string sentTeam = "";
    string message = "";
    /// <summary>
    /// Null when no menu opened the screen; GoBack then shows none.
    /// </summary>
    PtBaseMenu? back;

    public static PtOnlineScreen Open(PtBaseMenu? returnTo)
    {
        var screen = new SceneObject("Online").AddComponent<PtOnlineScreen>();
        screen.back = returnTo;
        return screen;
    }

    static readonly NationalTeam[] teams = NationalTeams.Selectable.ToArray();
    static NationalTeam[] Teams => teams;
    static IReadOnlyList<string> Balls => AppContent.BallNames;

    /// <summary>What the screen shows now: the start, a host waiting, or the pre-match choices.</summary>
    void BuildRows()
    {
        rows.Clear();
        var p = OnlineGame.Peer;
        // An ended peer counts as no peer, so the person can try again while Status still shows
        // why the match ended.
        if (p == null || p.Phase == OnlinePhase.Ended)
        {
            rows.Add((Row.Name, 0));
            rows.Add((Row.Host, 0));
            rows.Add((Row.Port, 0));
            rows.Add((Row.Join, 0));
            rows.Add((Row.Address, 0));
            rows.Add((Row.Find, 0));
            // Lists six hosts at most, to keep the rows on the screen.
            for (int i = 0; i < OnlineGame.Found.Count && i < 6; i++) rows.Add((Row.Found, i));
        }
        else if (p.Phase == OnlinePhase.Lobby)
        {
            rows.Add((Row.Team, 0));
            if (p.Role == OnlineRole.Host)
            {
                rows.Add((Row.Ball, 0));
                rows.Add((Row.Stadium, 0));
                rows.Add((Row.Length, 0));
                rows.Add((Row.Start, 0));
            }
        }
        // Back is added in all phases, so the list is never empty and the clamp and the %
        // rows.Count in Update are valid.
        rows.Add((Row.Back, 0));
        // The list can shrink between updates: a selection of 7 becomes 1 when a guest enters the
        // lobby with only Team and Back.
        selected = Math.Clamp(selected, 0, rows.Count - 1);
    }

    /// <summary>
    /// Draw and the mouse test in Update both use these four measures, so a click lands on the row
    /// that is seen.
    /// </summary>
    static float RowHeight => Screen.Height * 0.06f;
    static float Top => Screen.Height * 0.22f;
    static float Left => Screen.Width * 0.08f;
    static float Width => Screen.Width * 0.6f;

    protected internal override void Update()
    {
        BuildRows();
        var p = OnlineGame.Peer;
        // sentTeam starts empty, so the first pick goes out on entering the lobby without a key
        // press. A later change goes out on the update after it.
        if (p is { Role: OnlineRole.Guest, Phase: OnlinePhase.Lobby } && sentTeam != Teams[team].id)
        {
            sentTeam = Teams[team].id;
            OnlineGame.ChooseTeam(sentTeam);
        }
        if (Input.GetKeyDown(Key.Escape) || Input.GetPadButtonDown(0, PadButton.B))
        {
            GoBack();
            // GoBack may have destroyed the screen, so nothing more is done or drawn.
            return;
        }
        if (Input.GetKeyDown(Key.Down) || Input.GetPadButtonDown(0, PadButton.DpadDown)) selected = (selected + 1) % rows.Count;
        // Adding Count - 1 steps back without going negative: from row 0 of 8, (0 + 7) % 8 gives
        // 7.
        if (Input.GetKeyDown(Key.Up) || Input.GetPadButtonDown(0, PadButton.DpadUp)) selected = (selected + rows.Count - 1) % rows.Count;
        int change = (Input.GetKeyDown(Key.Right) || Input.GetPadButtonDown(0, PadButton.DpadRight) ? 1 : 0) -
            (Input.GetKeyDown(Key.Left) || Input.GetPadButtonDown(0, PadButton.DpadLeft) ? 1 : 0);
        bool act = Input.GetKeyDown(Key.Enter) || Input.GetPadButtonDown(0, PadButton.A);
        if (Input.GetMouseButtonDown(0))
        {
            var m = Input.MousePosition;
            // The mouse's Y runs up from the bottom and the rows run down from the top. On a
            // screen 1000 high, Y 700 becomes 300, and (300 - 220) / 60 floors to row 1.
            float y = Screen.Height - m.Y;
            int i = (int)MathF.Floor((y - Top) / RowHeight);
            if (m.X >= Left && m.X <= Left + Width && y >= Top && i >= 0 && i < rows.Count)
            {
                // On a choice row the left half steps back and the right half forward. On another
                // row the first click selects and a second acts, so the comparison must come
                // before selected is changed.
                if (IsChoice(rows[i].row)) change = m.X < Left + Width * 0.5f ? -1 : 1;
                else act = i == selected;
                selected = i;
            }
        }
        var (r, index) = rows[selected];
        if (IsText(r)) Type(r);
        if (change != 0) Change(r, change);
        if (act) Act(r, index);
        // Act may have gone back and destroyed the screen.
        if (!IsDestroyed) Draw();
    }

    static bool IsChoice(Row r) => r is Row.Team or Row.Ball or Row.Stadium or Row.Length;
    static bool IsText(Row r) => r is Row.Name or Row.Port or Row.Address;

    void Type(Row r)
    {
        // The ref points at the field itself, so edits below go straight into name, port or
        // address.
        ref string field = ref r == Row.Name ? ref name : ref r == Row.Port ? ref port : ref address;
        foreach (char c in Input.TypedCharacters)
        {
            // Length is tested per character, so several typed in one update still stop at 5, 40
            // or 20.
            bool fits = r == Row.Port ? char.IsAsciiDigit(c) && field.Length < 5
                : r == Row.Address ? (char.IsAsciiLetterOrDigit(c) || c is '.' or ':') && field.Length < 40
                : !char.IsControl(c) && field.Length < 20;
            if (fits) field += c;
        }
        if (Input.GetKeyDown(Key.Backspace) && field.Length > 0) field = field[..^1];
    }

    void Change(Row r, int by)
    {
        // C#'s % keeps the sign, hence the second step: for -1 of 4, -1 + 4 = 3, and 3 % 4 = 3.
        static int Wrap(int v, int n) => ((v % n) + n) % n;
        switch (r)
        {
            case Row.Team: team = Wrap(team + by, Teams.Length); break;
            // One more than the list holds, because position 0 is the classic ball.
            case Row.Ball: ball = Wrap(ball + by, Balls.Count + 1); break;
            case Row.Stadium: stadium = Wrap(stadium + by, AppContent.fields.Length); break;
            case Row.Length: length = Wrap(length + by, lengths.Length); break;
        }
    }

    void Act(Row r, int index)
    {
        // Clears the last action's message, so what shows afterwards belongs to this one.
        message = "";
        switch (r)
        {
            case Row.Host:
                // NumberStyles.None takes digits only; an empty field fails to parse and gets the
                // same message as a port out of range.
                if (!int.TryParse(port, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n is < 1024 or > 65535)
                {
                    message = "The port is a number from 1024 to 65535";
                    return;
                }
                SaveName();
                Prefs.SetInt(OnlineGame.portKey, n);
                if (!OnlineGame.Host(n)) message = OnlineGame.Problem;
                break;
            case Row.Join:
                if (!OnlineAddress.TryEndPoint(address, out var at, out var why))
                {
                    message = "The address " + why;
                    return;
                }
                SaveName();
                if (!OnlineGame.Join(at!)) message = OnlineGame.Problem;
                break;
            case Row.Find:
                OnlineGame.StartDiscovery();
                message = "Looking for games on " + Prefs.GetString(OnlineGame.discoveryKey, OnlineGame.defaultDiscovery);
                break;
            case Row.Found:
                // The row was built earlier, so its index is checked against the list as it is
                // now.
                if (index < OnlineGame.Found.Count)
                {
                    var host = OnlineGame.Found[index];
                    // Status shows this address while joining, and it stays in the text row for
                    // another try.
                    address = host.at.ToString();
                    SaveName();
                    if (!OnlineGame.Join(host.at)) message = OnlineGame.Problem;
                }
                break;
            case Row.Start:
                float minutes = lengths[length];
                string? ballPath = ball == 0 ? BallContent.defaultPath : BallContent.pathPrefix + Balls[ball - 1];
                if (!OnlineGame.StartMatch(Teams[team].id, ballPath, AppContent.fields[stadium].sceneName, minutes)) message = OnlineGame.Problem;
                break;
            case Row.Back:
                GoBack();
                break;
        }
    }

    void SaveName()
    {
        // A blank name is not stored, so the earlier one stays in the preferences.
        if (name.Trim().Length > 0) Prefs.SetString(OnlineGame.nameKey, name.Trim());
        Prefs.Save();
    }

    void GoBack()
    {
        // Leaving takes two steps while a game is live: the first closes the game, the next closes
        // the screen.
        if (OnlineGame.Peer is { } p && p.Phase != OnlinePhase.Ended)
        {
            // Back from a game being set up ends it; the screen stays for another try.
            OnlineGame.Close();
            message = "Left the game";
            return;
        }
        OnlineGame.Close();
        SceneObject.Destroy(SceneObject);
        back?.ShowFromLeft();
    }

    string Label(Row r, int index) => r switch
    {
        Row.Name => $"YOUR NAME   {name}{Caret(r)}",
        Row.Host => "HOST A GAME",
        Row.Port => $"PORT   {port}{Caret(r)}   (default {NetTransport.defaultPort})",
        Row.Join => "JOIN THIS ADDRESS",
        Row.Address => $"ADDRESS   {address}{Caret(r)}",
        Row.Find => "FIND GAMES ON THIS NETWORK",
        Row.Found => index < OnlineGame.Found.Count ? $"   {OnlineGame.Found[index].name}  at  {OnlineGame.Found[index].at}" : "",
        Row.Team => $"YOUR TEAM   <  {Teams[team].name}  >",
        Row.Ball => $"BALL   <  {(ball == 0 ? "Classic" : Balls[ball - 1])}  >",
        Row.Stadium => $"STADIUM   <  {AppContent.fields[stadium].displayName}  >",
        Row.Length => $"LENGTH   <  {lengths[length]:0} minutes  >",
        Row.Start => "START THE MATCH",
        Row.Back => OnlineGame.Peer is { Phase: not OnlinePhase.Ended } ? "LEAVE" : "BACK",
        _ => "",
    };

    /// <summary>
    /// Blinks once a second on the selected row: at 0.3 s the doubled time truncates to 0 and the
    /// mark shows, at 0.7 s to 1 and it is hidden.
    /// </summary>
    string Caret(Row r) => rows[selected].row == r && (int)(GameTime.RealTime * 2) % 2 == 0 ? "_" : "";

    string Status()
    {
        var p = OnlineGame.Peer;
        if (p == null) return "Play a friend on another machine: one hosts, the other joins.";
        // The host arms must stand before the plain arms of the same phase, which then serve the
        // guest.
        return p.Phase switch
        {
            OnlinePhase.Greeting when p.Role == OnlineRole.Host =>
                "Waiting for your friend to join. Give them: " + string.Join("  or  ", OnlineGame.HostAddresses()),
            OnlinePhase.Greeting => "Joining " + address + "...",
            OnlinePhase.Lobby when p.Role == OnlineRole.Host =>
                $"{p.PeerName} joined" + (p.Choice is { Team.Length: > 0 } c ? $" and plays {c.Team}." : ".") + " Pick your team, the ball, stadium and length, then start.",
            OnlinePhase.Lobby => $"Joined {p.PeerName}. Pick your team; {p.PeerName} picks the ball, stadium and length and starts.",
            OnlinePhase.Ended => p.EndMessage,
            _ => "Starting...",
        };
    }

    void Draw()
    {
        float h = Screen.Height, size = h * 0.03f;
        Overlay.DrawRect(new Rect(0, 0, Screen.Width, h), panel, Overlay.Layer.Top);
        Overlay.DrawText("ONLINE", Left, h * 0.07f, h * 0.07f, text, 0f, Overlay.Layer.Top);
        Overlay.DrawText(Status(), Left, h * 0.16f, size * 0.8f, dim, 0f, Overlay.Layer.Top);
        for (int i = 0; i < rows.Count; i++)
        {
            float y = Top + i * RowHeight;
            var (r, index) = rows[i];
            bool action = !IsText(r) && !IsChoice(r) && r != Row.Found;
            // The bar fills 88% of the row's height to leave a gap, but the mouse test counts the
            // gap as part of the row.
            Overlay.DrawRect(new Rect(Left, y, Width, RowHeight * 0.88f), i == selected ? chosen : row, Overlay.Layer.Top);
            Overlay.DrawText(Label(r, index), Left + 16, y + RowHeight * 0.2f, size, action ? text : dim, 0f, Overlay.Layer.Top);
        }
        // The screen's own message comes before OnlineGame.Problem, which shows only when there is
        // no peer.
        if (message.Length > 0) Overlay.DrawText(message, Left, h * 0.86f, size * 0.8f, warn, 0f, Overlay.Layer.Top);
        else if (OnlineGame.Problem.Length > 0 && OnlineGame.Peer == null) Overlay.DrawText(OnlineGame.Problem, Left, h * 0.86f, size * 0.8f, warn, 0f, Overlay.Layer.Top);
        Overlay.DrawText("Up/Down choose    Left/Right change    type to edit    Enter act    Esc back    (pad: d-pad, A, B)",
            Left, h * 0.94f, size * 0.75f, dim, 0f, Overlay.Layer.Top);
    }
}

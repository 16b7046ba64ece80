/*
 * Shows the running tournament's fixtures, league table and World-Cup group tables as scrolling
 * lists of rows made from templates. When a screen is shown, the base class compares
 * PtTournament's static state with what it noted at the last build and, if they differ, has the
 * subclass run BuildList. Each BuildList walks its data from the top with a running height y,
 * takes rows from its own pool, creates one only when the pool is too short, then hides the
 * leftovers and sets the content height. The row classes at the end hold references to texts and
 * images, which the lists fill again on each build.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Turfline.Platform;
using Turfline.Platform.UI;

namespace Turfline;

/// <summary>
/// Base of the screens that list tournament data (fixtures, tables, brackets). A list is built
/// again only when it may have changed: on the first showing, when another tournament started,
/// when the current fixture moved on, or when the final became the current fixture. Up and down
/// (keys, d-pad, stick) scroll it; the mouse wheel scrolls it through the event system.
/// </summary>
public abstract class PtTournamentListScreen : PtBaseMenu
{
    /// <summary>Canvas units per second the list scrolls while up or down is held.</summary>
    public const float keyScrollSpeed = 900f;

    /// <summary>
    /// May stay null: the list is then still filled, but scrolling, the jump to the top and the
    /// content height are skipped.
    /// </summary>
    public ScrollRect? scrollView;
    /// <summary>
    /// Together with the next three fields this notes what the list was last built from. The -1
    /// values don't matter on the first showing, because didShowOnce alone forces that build.
    /// </summary>
    public bool didShowOnce;
    public int tournamentCount = -1;
    public int tournamentMatch = -1;
    public bool didCheckFinalMatch;
    /// <summary>How often the list was built (the rebuild rule is seen by it).</summary>
    public int buildCount;

    /// <summary>
    /// A call while the screen is already sliding in or visible does nothing, so it neither
    /// restarts the showing nor throws away the scroll position through a rebuild.
    /// </summary>
    public override void Show(fromDirections fromDirection, bool snap)
    {
        if (state is states.comingIn or states.visibleAndIdle) return;
        base.Show(fromDirection, snap);
        UpdateControls(NeedsRebuild());
    }

    /// <summary>
    /// Has a side effect: answering true also stores the new state, so a second call straight after
    /// answers false. Whoever gets true must therefore build the list.
    /// </summary>
    bool NeedsRebuild()
    {
        // The final has its own check because IsFinalMatch can turn true while the fixture number
        // stays the same. Once noted, it forces no further rebuild until something else changes.
        bool final = PtTournament.IsFinalMatch;
        bool rebuild = !didShowOnce || tournamentCount != PtTournament.TournamentCount ||
                       tournamentMatch != PtTournament.tournamentMatch || (final && !didCheckFinalMatch);
        if (!rebuild) return false;
        didShowOnce = true;
        tournamentCount = PtTournament.TournamentCount;
        tournamentMatch = PtTournament.tournamentMatch;
        didCheckFinalMatch = final;
        return true;
    }

    /// <summary>
    /// Passing true forces a build whatever NeedsRebuild would say, and doesn't update its notes,
    /// so the next Show may build again. The scroll position is reset after BuildList, once the new
    /// content height is set.
    /// </summary>
    public void UpdateControls(bool buildList)
    {
        if (!buildList) return;
        buildCount++;
        BuildList();
        scrollView?.ResetPosition();
    }

    /// <summary>
    /// Runs again and again on the same screen, so an implementation has to reuse its rows, hide
    /// those left from a longer list and finish with SetContentHeight.
    /// </summary>
    protected abstract void BuildList();

    protected override void OnUpdate()
    {
        if (state != states.visibleAndIdle || scrollView == null) return;
        // 1 scrolls down, -1 up and 0 means nothing is held. Down is tested before up, so holding
        // both scrolls down.
        float dir = 0f;
        if (Input.GetKey(Key.Down) || Input.GetKey(Key.PageDown)) dir = 1f;
        else if (Input.GetKey(Key.Up) || Input.GetKey(Key.PageUp)) dir = -1f;
        // Pads are read only while no key gave a direction, and the loop stops at the first pad
        // that does. The stick's axis is positive upwards, so below -0.5 means down; between -0.5
        // and 0.5 it is ignored.
        for (int pad = 0; pad < InputSnapshot.MaxPads && dir == 0f; pad++)
        {
            if (!Input.IsPadConnected(pad)) continue;
            float y = Input.GetPadAxis(pad, PadAxis.LeftY);
            if (Input.GetPadButton(pad, PadButton.DpadDown) || y < -0.5f) dir = 1f;
            else if (Input.GetPadButton(pad, PadButton.DpadUp) || y > 0.5f) dir = -1f;
        }
        if (dir == 0f) return;
        // The page keys triple the speed to 2700 units per second. With a frame of 0.02 seconds
        // that is 54 units, against 18 for the arrow keys; the Min below caps the frame time so
        // that one long frame can't make the list leap.
        float speed = Input.GetKey(Key.PageDown) || Input.GetKey(Key.PageUp) ? keyScrollSpeed * 3f : keyScrollSpeed;
        scrollView.ScrollBy(dir * speed * MathF.Min(GameTime.RealDeltaTime, PtUiManager.minUpdateDt));
    }

    // ---------------------------------------------------------------- row helpers

    /// <summary>A row or header made from its template under the list's content, or null without one.</summary>
    protected static T? Create<T>(string template, Transform parent) where T : class
    {
        var obj = Templates.Instantiate(template, parent);
        // A missing template is logged and reported as null. The callers then stop adding that
        // kind of row instead of failing, and what was already placed stays on show.
        if (obj == null)
        {
            Log.Error("Tournament screens: no template " + template);
            return null;
        }
        return obj.GetComponent<T>();
    }

    /// <summary>Places a row across a column of the content, <paramref name="y"/> units below its top, and moves y under it.</summary>
    protected static void PlaceRow(Behaviour row, ref float y, int column = 0, int columns = 1, float gutter = 0f)
    {
        var rt = row.SceneObject.GetComponent<RectTransform>();
        // Without a RectTransform the row is neither activated nor counted: y stays where it was
        // and the next row takes the place.
        if (rt == null) return;
        row.SceneObject.SetActive(true);
        // Read before the size is written below, which puts the same h back, so a pooled row keeps
        // its template's height however often it is placed.
        float h = rt.sizeDelta.Y;
        // The anchors span the column as a fraction of the content's width: column 1 of 2 runs
        // from 0.5 to 1. Both vertical anchors are 1, so the row hangs from the top edge and
        // sizeDelta.Y is its full height.
        rt.anchorMin = new Vector2(column / (float)columns, 1);
        rt.anchorMax = new Vector2((column + 1) / (float)columns, 1);
        rt.pivot = new Vector2(0.5f, 1);
        float inset = columns > 1 ? gutter * 0.5f : 0f;
        // y counts downwards from the top while anchored positions grow upwards, hence the minus
        // sign.
        rt.anchoredPosition = new Vector2(column == 0 ? -inset : inset, -y);
        rt.sizeDelta = new Vector2(columns > 1 ? -gutter * 0.5f : 0f, h);
        y += h;
    }

    /// <summary>
    /// Changes the height and keeps the width. It goes to the scroll view's own content, whereas
    /// rows are created under the subclass's content field, so both should refer to the same
    /// transform.
    /// </summary>
    protected void SetContentHeight(float height)
    {
        var content = scrollView?.content;
        if (content == null) return;
        content.sizeDelta = new Vector2(content.sizeDelta.X, height);
    }

    /// <summary>
    /// Rows are switched off, not destroyed, so that a later, longer list can use them again. With
    /// 12 pooled and 8 used, rows 8 to 11 go dark; a count of 0 hides the whole pool.
    /// </summary>
    protected static void HideFrom<T>(List<T> items, int used) where T : Behaviour
    {
        for (int i = used; i < items.Count; i++) items[i].SceneObject.SetActive(false);
    }

    /// <summary>A team's name as the lists show it: "(P1) Name" for a person's team.</summary>
    public static string ListName(string? name, int humanIndex)
    {
        // The fallback comes before the prefix, so an unnamed team of the second person (index 1)
        // reads "(P2) ?".
        if (string.IsNullOrEmpty(name)) name = "?";
        return humanIndex >= 0 ? string.Format(CultureInfo.InvariantCulture, "(P{0}) {1}", humanIndex + 1, name) : name;
    }

    /// <summary>
    /// The invariant culture keeps the minus sign of a goal difference the same whatever language
    /// the machine is set to.
    /// </summary>
    protected static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    protected static void SetText(Text? text, string value)
    {
        if (text != null) text.text = value;
    }

    /// <summary>A row's flag, or nothing for a team without one.</summary>
    protected static void SetFlag(Image? flag, string? teamId)
    {
        // Both sprite and colour are set on each call because rows are reused: a row that was
        // cleared for a team without a logo has to turn white again for the next one.
        if (flag == null) return;
        var sprite = PtMenuResources.instance?.GetSmallTeamLogo(teamId);
        flag.sprite = sprite;
        flag.color = sprite != null ? Color.White : Color.Clear;
    }

    /// <summary>
    /// Index 0 counts as even. Both objects are set each time, since a pooled row may have had the
    /// other stripe before.
    /// </summary>
    protected static void SetRowBackground(SceneObject? even, SceneObject? odd, int index)
    {
        even?.SetActive(index % 2 == 0);
        odd?.SetActive(index % 2 != 0);
    }
}

// -------------------------------------------------------------------- fixtures

/// <summary>The fixture list: every fixture in order, with stage and match-day headings and the current one marked.</summary>
public sealed class PtTournamentMatchesScreen : PtTournamentListScreen
{
    public const string MatchDayFormat = "MATCHDAY {0} OF {1}";
    /// <summary>
    /// Parsed once and shared, so that the format string isn't parsed again for each match-day
    /// heading.
    /// </summary>
    static readonly CompositeFormat matchDay = CompositeFormat.Parse(MatchDayFormat);

    public string matchItemTemplate = "", headerItemTemplate = "";
    public RectTransform? content;
    public RectTransform? highlight;
    public readonly List<PtTournamentMatchItem> items = new();
    public readonly List<TournamentMatchHeaderItem> itemHeaders = new();

    /// <summary>
    /// A field rather than a local because AddHeaderItem moves it too. BuildList sets it to 0
    /// first, and headings and rows then push it down in turn.
    /// </summary>
    float y;

    protected override void BuildList()
    {
        if (content == null) return;
        y = 0f;
        int headerCount = 0, rowCount = 0;
        var matches = PtTournament.tournamentMatchInfos ?? Array.Empty<PtTournamentMatchInfo>();
        // Match days are stored from 0 and shown from 1: with GroupStageMatchDays at 2, days is 3
        // and matchDay 0 reads "MATCHDAY 1 OF 3". When days is 1 or less, no match-day headings
        // appear.
        int days = PtTournament.GroupStageMatchDays + 1;
        string? lastHeading = null;
        // A value no match day can have, so that day 0 also gets its heading.
        int lastDay = int.MinValue;
        PtTournamentMatchItem? current = null;

        for (int i = 0; i < matches.Length; i++)
        {
            var info = matches[i];
            // A heading is written only where the text changes from the last one shown; fixtures
            // without one leave it standing. The stage is tested before the match day so that its
            // heading lands above.
            if (!string.IsNullOrEmpty(info.displayHeading) && info.displayHeading != lastHeading)
            {
                lastHeading = info.displayHeading;
                AddHeaderItem(info.displayHeading, ref headerCount);
            }
            if (info.matchDay >= 0 && info.matchDay != lastDay && days > 1)
            {
                lastDay = info.matchDay;
                AddHeaderItem(string.Format(CultureInfo.InvariantCulture, matchDay, info.matchDay + 1, days), ref headerCount);
            }

            // The pool grows by one row when it runs out. If that fails the loop ends, and the
            // steps after it still hide leftovers and set the height for the rows placed so far.
            if (rowCount >= items.Count)
            {
                var made = Create<PtTournamentMatchItem>(matchItemTemplate, content.Transform);
                if (made == null) break;
                items.Add(made);
            }
            var row = items[rowCount];
            // Rows and headings come from two pools under one parent. Moving each to the end as it
            // is used makes the sibling order match the reading order, even when a rebuild mixes
            // them differently.
            row.Transform.SetAsLastSibling();
            PlaceRow(row, ref y);
            SetText(row.no, Number(i + 1));
            SetText(row.leftTeam, SideName(info, 0));
            SetText(row.rightTeam, SideName(info, 1));
            // A negative score means the side has none yet, so the cell is left blank; 0 is a real
            // score and is printed.
            SetText(row.leftTeamScore, info.teamScore[0] < 0 ? "" : Number(info.teamScore[0]));
            SetText(row.rightTeamScore, info.teamScore[1] < 0 ? "" : Number(info.teamScore[1]));
            SetRowBackground(row.bgEvenRow, row.bgOddRow, i);
            if (i == PtTournament.tournamentMatch && !PtTournament.IsTournamentDone) current = row;
            rowCount++;
        }
        HideFrom(items, rowCount);
        HideFrom(itemHeaders, headerCount);

        if (highlight != null)
        {
            // The highlight becomes a child of the current row and therefore moves with it.
            // Stretch follows the change of parent because it has to fill the new one. With no
            // current fixture, as in a finished tournament, it is switched off.
            if (current != null)
            {
                highlight.Transform.SetParent(current.Transform, false);
                highlight.Transform.SetSiblingIndex(1);
                highlight.Stretch();
            }
            highlight.SceneObject.SetActive(current != null);
        }
        SetContentHeight(y);
    }

    /// <summary>
    /// The id stands in only for a null name. An empty name passes through, and ListName turns it
    /// into "?".
    /// </summary>
    static string SideName(PtTournamentMatchInfo info, int slot) =>
        ListName(info.teamName[slot] ?? info.teamId[slot], info.humanIndex[slot]);

    /// <summary>
    /// Takes the next pooled heading and moves both headerCount and the field y. If no heading can
    /// be made, neither moves and the fixtures close up without it.
    /// </summary>
    public void AddHeaderItem(string text, ref int headerCount)
    {
        if (content == null) return;
        if (headerCount >= itemHeaders.Count)
        {
            var made = Create<TournamentMatchHeaderItem>(headerItemTemplate, content.Transform);
            if (made == null) return;
            itemHeaders.Add(made);
        }
        var header = itemHeaders[headerCount++];
        header.Transform.SetAsLastSibling();
        header.SetHeader(text);
        PlaceRow(header, ref y);
    }
}

/// <summary>One fixture row.</summary>
public sealed class PtTournamentMatchItem : Behaviour
{
    public Text? no, leftTeam, leftTeamScore, rightTeam, rightTeamScore;
    public SceneObject? bgEvenRow, bgOddRow;
}

// -------------------------------------------------------------------- league table

/// <summary>The league table, one row per entry of the engine's table in its order.</summary>
public sealed class PtTournamentLog : PtTournamentListScreen
{
    public string logItemTemplate = "";
    public RectTransform? content;
    public readonly List<PtTournamentLogItem> items = new();

    protected override void BuildList()
    {
        if (content == null) return;
        float y = 0f;
        var log = PtTournament.Log;
        int used = 0;
        for (int i = 0; i < log.Count; i++)
        {
            if (used >= items.Count)
            {
                var made = Create<PtTournamentLogItem>(logItemTemplate, content.Transform);
                if (made == null) break;
                items.Add(made);
            }
            var row = items[used++];
            var team = log[i];
            PlaceRow(row, ref y);
            // The printed place comes from the entry's own zero-based position, not from the loop
            // index, and the stripe below follows the same value.
            SetText(row.pos, Number(team.tournamentLogPosition + 1));
            SetText(row.team, ListName(string.IsNullOrEmpty(team.teamName) ? team.teamId : team.teamName, team.tournamentHumanIndex));
            SetFlag(row.flag, team.teamId);
            SetText(row.played, Number(team.tournamentLogPlayed));
            SetText(row.won, Number(team.tournamentLogWon));
            SetText(row.draw, Number(team.tournamentLogDraw));
            SetText(row.lost, Number(team.tournamentLogLost));
            SetText(row.goalDiff, Number(team.tournamentGoalDifference));
            SetText(row.points, Number(team.tournamentPoints));
            SetRowBackground(row.bgEvenRow, row.bgOddRow, team.tournamentLogPosition);
        }
        HideFrom(items, used);
        SetContentHeight(y);
    }
}

/// <summary>One row of the league table.</summary>
public sealed class PtTournamentLogItem : Behaviour
{
    public Text? pos, team, played, won, draw, lost, goalDiff, points;
    public Image? flag;
    public SceneObject? bgEvenRow, bgOddRow;
}

// -------------------------------------------------------------------- World-Cup groups

/// <summary>The World-Cup group tables, two groups side by side, each under its name.</summary>
public sealed class TournamentGroupsScreen : PtTournamentListScreen
{
    public string _groupItemTemplate = "", _groupHeaderTemplate = "";
    public RectTransform? _content;
    public readonly List<TournamentGroupItem> _items = new();
    public readonly List<TournamentGroupHeaderItem> _headerItems = new();
    /// <summary>
    /// One buffer for all groups: it is handed to the stats controller for a group and read before
    /// the next group asks for it.
    /// </summary>
    public readonly List<TournamentTeamStats> _groupStats = new();
    public IWorldCupTeamStatsController? _statsController;
    /// <summary>Groups side by side, and the space between them.</summary>
    public int columns = 2;
    public float gutter = 40f, groupSpacing = 30f;

    /// <summary>
    /// Another name for the base class's scrollView with no storage of its own, so the shared
    /// scrolling works on whatever is assigned here.
    /// </summary>
    public ScrollRect? _scrollView
    {
        get => scrollView;
        set => scrollView = value;
    }

    protected override void BuildList()
    {
        // Fetched at each build because another tournament has another controller. It is null
        // outside a World Cup, in which case the pooled rows and headings are hidden and nothing
        // else is done.
        _statsController = PtTournamentOverviewScreen.WorldCup?.StatsController;
        int rows = 0, headers = 0;
        if (_content == null || _statsController == null)
        {
            HideFrom(_items, 0);
            HideFrom(_headerItems, 0);
            return;
        }
        // At least one column, because the modulo below would otherwise divide by zero.
        int cols = Math.Max(1, columns);
        var columnY = new float[cols];
        var groups = PtTournament.groupsInfo;
        for (int g = 0; g < groups.Count; g++)
        {
            // Groups are dealt out in turn: with two columns, groups 0, 2 and 4 go left and 1, 3
            // and 5 right. Each column keeps its own height in columnY; y is a working copy,
            // written back after the group.
            int col = g % cols;
            float y = columnY[col];
            _statsController.GetGroupStats(g, _groupStats);
            var header = AddHeaderItem(ref headers);
            if (header == null) break;
            header.SetHeader(GetGroupName(g));
            PlaceRow(header, ref y, col, cols, gutter);
            for (int i = 0; i < _groupStats.Count; i++)
            {
                if (rows >= _items.Count)
                {
                    var made = Create<TournamentGroupItem>(_groupItemTemplate, _content.Transform);
                    if (made == null) break;
                    _items.Add(made);
                }
                var row = _items[rows++];
                var s = _groupStats[i];
                PlaceRow(row, ref y, col, cols, gutter);
                SetText(row._rank, Number(i + 1));
                SetText(row._team, ListName(string.IsNullOrEmpty(s.TeamName) ? s.TeamId : s.TeamName, s.HumanIndex));
                SetFlag(row._flag, s.TeamId);
                SetText(row._played, Number(s.MatchesPlayed));
                SetText(row._won, Number(s.MatchesWon));
                SetText(row._draw, Number(s.MatchesDrawn));
                SetText(row._lost, Number(s.MatchesLost));
                SetText(row._goalDifference, Number(s.GoalDifference));
                SetText(row._points, Number(s.Points));
                SetRowBackground(row._bgEvenRow, row._bgOddRow, i);
            }
            // With a 50-unit heading, four 40-unit rows and the default spacing, the first group
            // ends at 210 and the next one in that column starts at 240.
            columnY[col] = y + groupSpacing;
        }
        HideFrom(_items, rows);
        HideFrom(_headerItems, headers);
        // The tallest column decides the height, as an odd number of groups leaves the columns
        // uneven.
        float height = 0f;
        foreach (var h in columnY) height = MathF.Max(height, h);
        SetContentHeight(height);
    }

    /// <summary>
    /// Only hands out a heading and counts it; the caller sets the text and places it, since the
    /// column is known there.
    /// </summary>
    public TournamentGroupHeaderItem? AddHeaderItem(ref int headerCount)
    {
        if (_content == null) return null;
        if (headerCount >= _headerItems.Count)
        {
            var made = Create<TournamentGroupHeaderItem>(_groupHeaderTemplate, _content.Transform);
            if (made == null) return null;
            _headerItems.Add(made);
        }
        return _headerItems[headerCount++];
    }

    /// <summary>
    /// An index outside the list, or a group without a display name, gets the numbered name
    /// instead, counted from 1.
    /// </summary>
    public string GetGroupName(int groupIndex)
    {
        var groups = PtTournament.groupsInfo;
        var name = groupIndex >= 0 && groupIndex < groups.Count ? groups[groupIndex].DisplayName : null;
        return string.IsNullOrEmpty(name) ? string.Format(CultureInfo.InvariantCulture, WorldCupTournament.groupName, groupIndex + 1) : name;
    }
}

/// <summary>One row of a World-Cup group table.</summary>
public sealed class TournamentGroupItem : Behaviour
{
    public Text? _rank, _team, _played, _won, _draw, _lost, _goalDifference, _points;
    public Image? _flag;
    public SceneObject? _bgEvenRow, _bgOddRow;
}

/// <summary>The heading row of one group.</summary>
public sealed class TournamentGroupHeaderItem : Behaviour
{
    public Text? _header;
    public void SetHeader(string text)
    {
        if (_header != null) _header.text = text;
    }
}

/// <summary>A heading row of the fixture list (a stage or a match day).</summary>
public sealed class TournamentMatchHeaderItem : Behaviour
{
    public Text? _header;
    /// <summary>
    /// Called each time a pooled heading is reused, so one object may carry a stage in one build
    /// and a match day in the next.
    /// </summary>
    public void SetHeader(string text)
    {
        if (_header != null) _header.text = text;
    }
}

/// <summary>The heading above one round of the World-Cup bracket.</summary>
public sealed class TournamentRoundHeaderItem : Behaviour
{
    public Text? _header;
    public void SetHeader(string text)
    {
        if (_header != null) _header.text = text;
    }
}

/// <summary>A team's score beside its box in the World-Cup bracket.</summary>
public sealed class TournamentScoreItem : Behaviour
{
    public Text? _score;
    /// <summary>
    /// Takes finished text, so the caller decides what a missing score looks like.
    /// </summary>
    public void SetScore(string text)
    {
        if (_score != null) _score.text = text;
    }
}

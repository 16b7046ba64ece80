/*
 * Draws knock-out brackets for two kinds of tournament out of pooled UI pieces. Each build first
 * returns the images of the previous layout, fills the pools, then calls ColumnGap and
 * VerticalSpacing for the sizes, places boxes and connectors round by round, and ends with
 * FinishLayout, which sizes the scrolled panel. A box in a later round sits midway between the two
 * boxes of the fixture feeding it, so rounds have to be laid out from first to last. ColumnGap
 * also sets the shared box width that the drawing methods read, and so has to run before them.
 */
using System.Globalization;
using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.UI;

namespace Turfline;

/// <summary>
/// Copies of one image template kept for reuse: <see cref="images"/> holds the free ones (an
/// empty entry is a copy in use), <see cref="imageInstanceIDs"/> every copy the pool made.
/// </summary>
public class PtTreePoolImages
{
    public const int defaultPoolImagesAmount = 50;

    public string template = "";
    public readonly List<SceneObject?> images = new();
    public readonly HashSet<SceneObject> imageInstanceIDs = new();
}

/// <summary>The World-Cup bracket's pool; the same as the cup bracket's.</summary>
public sealed class TreePoolImages : PtTreePoolImages
{
    public const int DefaultPoolImagesAmount = defaultPoolImagesAmount;
}

/// <summary>
/// What the two bracket screens share: the seven image templates, their pools, and the
/// drawing of team boxes and connectors. Coordinates are canvas units from the size panel's
/// top-left corner, y growing downwards.
/// </summary>
public abstract class PtBracketScreen : PtTournamentListScreen
{
    public const int defaultPoolsAmount = 7;

    public string cornerRightDownTemplate = "", cornerRightUpTemplate = "", intersectionTemplate = "",
        horizontalLineTemplate = "", verticalLineTemplate = "", teamLogoTemplate = "", teamBoxTemplate = "";
    public RectTransform? content;
    public RectTransform? sizePanel;
    public float minVerticalSpaceTeams = 25f;
    public float minVerticalSpaceMatches = 30f;
    public float minHorizontalLineSize = 16f;
    public float minVerticalLineSize = 16f;
    public float innerBorder = 50f;
    /// <summary>Size of a team box and thickness of the connector lines.</summary>
    public Vector2 boxSize = new(250, 46);
    public float lineWidth = 4f;
    public Vector2 logoSize = new(42, 28);
    public readonly List<PtTreePoolImages> pools = new(defaultPoolsAmount);
    /// <summary>Width of the boxes in the layout being built (narrower than the template's when columns are many).</summary>
    protected float boxWidth;

    // ---------------------------------------------------------------- pools

    public PtTreePoolImages CreatePool(string template, int amount, Transform? parent)
    {
        var pool = GetPool(template);
        if (pool == null)
        {
            pool = NewPool();
            pool.template = template;
            pools.Add(pool);
        }
        int room = Math.Max(PtTreePoolImages.defaultPoolImagesAmount, amount);
        // Only ever raises the capacity, since setting it below the number of entries would throw.
        if (pool.images.Capacity < room) pool.images.Capacity = room;
        while (pool.imageInstanceIDs.Count < amount)
        {
            var image = Make(pool, parent);
            // A template that yields no copy would leave the count unchanged and keep this loop
            // running for ever.
            if (image == null) break;
            pool.images.Add(image);
        }
        return pool;
    }

    /// <summary>
    /// Lets a derived screen choose the pool type that CreatePool adds.
    /// </summary>
    protected virtual PtTreePoolImages NewPool() => new();

    public PtTreePoolImages? GetPool(string template)
    {
        foreach (var p in pools)
            if (p.template == template) return p;
        return null;
    }

    /// <summary>
    /// Registers the copy as belonging to the pool but does not list it as free; the caller either
    /// adds it to images or hands it out.
    /// </summary>
    static SceneObject? Make(PtTreePoolImages pool, Transform? parent)
    {
        var image = Templates.Instantiate(pool.template, parent);
        if (image == null) return null;
        image.SetActive(false);
        pool.imageInstanceIDs.Add(image);
        return image;
    }

    /// <summary>The first free copy of the pool's template, active and parented; a new copy when all are in use.</summary>
    public SceneObject? GetImageFromPool(PtTreePoolImages? pool, Transform? parent, bool moveLast)
    {
        if (pool == null) return null;
        SceneObject? image = null;
        for (int i = 0; i < pool.images.Count; i++)
        {
            if (pool.images[i] == null) continue;
            image = pool.images[i];
            // The emptied slot stays in the list, so nothing shifts, and a returned copy can fill
            // it again.
            pool.images[i] = null;
            break;
        }
        // A copy made here has no slot in images yet. It gets one when it is returned, in an empty
        // entry or at the end of the list.
        image ??= Make(pool, parent);
        if (image == null) return null;
        image.SetActive(true);
        if (parent != null && image.Transform.Parent != parent) image.Transform.SetParent(parent, false);
        if (moveLast) image.Transform.SetAsLastSibling();
        return image;
    }

    /// <summary>
    /// Finds the owner through imageInstanceIDs; an image that belongs to none of the pools is left
    /// as it is.
    /// </summary>
    public void ReturnImageToPool(SceneObject? image)
    {
        if (image == null) return;
        foreach (var pool in pools)
        {
            if (!pool.imageInstanceIDs.Contains(image)) continue;
            int slot = pool.images.IndexOf(null);
            if (slot >= 0) pool.images[slot] = image;
            else if (!pool.images.Contains(image)) pool.images.Add(image);
            image.SetActive(false);
            return;
        }
    }

    /// <summary>Every pooled image under the size panel goes back to its pool.</summary>
    protected void ReturnAllImages()
    {
        if (sizePanel == null) return;
        foreach (var pool in pools)
            foreach (var image in pool.imageInstanceIDs)
                if (image.ActiveSelf && image.Transform.IsChildOf(sizePanel.Transform)) ReturnImageToPool(image);
    }

    // ---------------------------------------------------------------- drawing

    protected RectTransform? Piece(string template, float x, float y, float w, float h)
    {
        // Each piece becomes the last sibling, so pieces end up in the order of the calls; a logo
        // requested after its box follows it.
        var image = GetImageFromPool(GetPool(template), sizePanel?.Transform, true);
        var rt = image?.GetComponent<RectTransform>();
        if (rt == null) return null;
        Place(rt, x, y, w, h);
        return rt;
    }

    protected static void Place(RectTransform rt, float x, float y, float w, float h)
    {
        // Anchor and pivot both go to the top-left corner, so x and y give the piece's own
        // top-left corner. The y is negated because layout coordinates grow downwards while
        // anchored positions grow upwards.
        rt.anchorMin = rt.anchorMax = new Vector2(0, 1);
        rt.pivot = new Vector2(0, 1);
        rt.anchoredPosition = new Vector2(x, -y);
        rt.sizeDelta = new Vector2(w, h);
    }

    /// <summary>A team box with its name, and the team's logo when the team is known.</summary>
    protected void TeamBox(float x, float centreY, string? teamId, string? teamName, int humanIndex)
    {
        // Until ColumnGap has set a positive width, the configured box width is used.
        var box = Piece(teamBoxTemplate, x, centreY - boxSize.Y * 0.5f, boxWidth > 0 ? boxWidth : boxSize.X, boxSize.Y);
        if (box == null) return;
        var label = box.SceneObject.GetComponentInChildren<Text>(true);
        var frame = box.SceneObject.GetComponent<Image>();
        bool known = !string.IsNullOrEmpty(teamId);
        if (label != null)
        {
            var name = string.IsNullOrEmpty(teamName) ? teamId : teamName;
            // The text is also written for an unknown team, because a reused box would otherwise
            // still show its previous name. The outline below is reset for the same reason.
            label.text = known ? ListName(name?.ToUpperInvariant(), humanIndex) : "";
        }
        if (frame != null) frame.outlineWidth = humanIndex >= 0 ? 3f : 0f;
        if (!known) return;
        var logo = PtMenuResources.instance?.GetSmallTeamLogo(teamId);
        var logoRt = Piece(teamLogoTemplate, x + 8, centreY - logoSize.Y * 0.5f, logoSize.X, logoSize.Y);
        var img = logoRt?.SceneObject.GetComponent<Image>();
        if (img != null) img.sprite = logo;
    }

    /// <summary>
    /// Lines from two boxes ending at <paramref name="fromX"/> to a joint, and from the joint's
    /// middle to the box starting at <paramref name="toX"/>.
    /// </summary>
    protected void Connector(float fromX, float toX, float y0, float y1)
    {
        float t = lineWidth;
        // Centres the joint in the gap, but no closer to the boxes than the minimum line. From 300
        // to 400 with thickness 4 the joint starts at 300 + 48 = 348, and the outgoing line covers
        // 352 to 400.
        float jointX = fromX + MathF.Max(minHorizontalLineSize, (toX - fromX - t) * 0.5f);
        float mid = (y0 + y1) * 0.5f;
        Piece(horizontalLineTemplate, fromX, y0 - t * 0.5f, jointX - fromX, t);
        Piece(horizontalLineTemplate, fromX, y1 - t * 0.5f, jointX - fromX, t);
        // Fills the space between the corner pieces. For centres 100 and 200 with thickness 4 it
        // starts at 102 and is 96 high; the lower bound of 0 avoids a negative height when the
        // boxes are closer than the line is thick.
        Piece(verticalLineTemplate, jointX, y0 + t * 0.5f, t, MathF.Max(0, y1 - y0 - t));
        Piece(cornerRightDownTemplate, jointX, y0 - t * 0.5f, t, t);
        Piece(cornerRightUpTemplate, jointX, y1 - t * 0.5f, t, t);
        Piece(intersectionTemplate, jointX, mid - t * 0.5f, t, t);
        Piece(horizontalLineTemplate, jointX + t, mid - t * 0.5f, toX - jointX - t, t);
    }

    /// <summary>One line from a fixture's joint straight to a single box (a play-off's winner).</summary>
    protected void SingleLine(float fromX, float toX, float y) =>
        Piece(horizontalLineTemplate, fromX, y - lineWidth * 0.5f, toX - fromX, lineWidth);

    /// <summary>The view the bracket fills, in canvas units.</summary>
    protected Vector2 ViewSize()
    {
        // Without a scroll view, a fixed size still gives the layout something to fill.
        if (scrollView == null) return new Vector2(1600, 700);
        var r = scrollView.RectTransform.CanvasRect;
        return new Vector2(r.width, r.height);
    }

    /// <summary>Sizes the panel to the layout plus the border and makes it the scroll content's height.</summary>
    protected void FinishLayout(float width, float height)
    {
        // Width and height come in without the border, which is added here on both sides. An empty
        // layout of 0 by 0 thus still leaves a panel of twice the border.
        var size = new Vector2(width + 2 * innerBorder, height + 2 * innerBorder);
        if (sizePanel != null)
        {
            sizePanel.anchorMin = sizePanel.anchorMax = new Vector2(0.5f, 1);
            sizePanel.pivot = new Vector2(0.5f, 1);
            sizePanel.anchoredPosition = Vector2.Zero;
            sizePanel.sizeDelta = size;
        }
        SetContentHeight(size.Y);
    }

    /// <summary>Horizontal gap between columns: at least two line lengths and a connector piece, more to fill the view.</summary>
    protected float ColumnGap(int columns, float extra, float viewWidth)
    {
        // The extra is room reserved in each gap beside the connector, such as the score column of
        // the World-Cup bracket.
        float minGap = 2 * minHorizontalLineSize + lineWidth + extra;
        float room = viewWidth - 2 * innerBorder;
        boxWidth = boxSize.X;
        // A single column has no gap to share out, and the division by columns - 1 below would be
        // by zero.
        if (columns <= 1) return minGap;
        // Boxes shrink rather than run off the side: the view scrolls only vertically.
        boxWidth = MathF.Min(boxWidth, (room - (columns - 1) * minGap) / columns);
        // With 5 columns, a view of 1600 and the default sizes, 1500 remains inside the borders.
        // With no extra, boxes stay 250 and the gap is 250 / 4 = 62.5. With an extra of 54 the
        // minimum gap is 90, so boxes shrink to (1500 - 360) / 5 = 228 and the gap is 90.
        return MathF.Max(minGap, (room - columns * boxWidth) / (columns - 1));
    }

    /// <summary>Vertical spacing stretched so that a first round of <paramref name="fixtures"/> fills <paramref name="room"/>.</summary>
    protected (float teams, float matches) VerticalSpacing(int fixtures, float room)
    {
        float teams = minVerticalSpaceTeams, matches = minVerticalSpaceMatches;
        float boxes = fixtures * 2 * boxSize.Y;
        float gaps = fixtures * teams + Math.Max(0, fixtures - 1) * matches;
        // Only the gaps stretch, never the boxes. Four fixtures in a room of 600 need 368 for
        // boxes and 190 for gaps, so the gaps grow by 232 / 190, about 1.22. Eight need 1146, so
        // the minimum spacing stays and the content is taller than the room.
        if (gaps > 0 && boxes + gaps < room)
        {
            float f = (room - boxes) / gaps;
            teams *= f;
            matches *= f;
        }
        return (teams, matches);
    }
}

// -------------------------------------------------------------------- cup bracket

/// <summary>The bracket of a single-elimination cup: round 1 on the left, the champion's box on the right.</summary>
public sealed class PtTournamentTreeScreen : PtBracketScreen
{
    protected override void BuildList() => BuildTree(PtTournament.activeSettings);

    /// <summary>
    /// Clears the old layout before checking the input, so missing settings, missing matches or
    /// another tournament type leave an empty panel instead of a stale bracket.
    /// </summary>
    public void BuildTree(PtTournamentSettings? settings)
    {
        ReturnAllImages();
        var matches = PtTournament.tournamentMatchInfos;
        if (settings == null || matches == null || settings.matchesInRound.Length == 0 ||
            settings.type != PtTournament.tournamentTypes.singleElimination)
        {
            FinishLayout(0, 0);
            return;
        }

        int maxMatches = settings.maxMatches;
        var parent = sizePanel?.Transform;
        // Two boxes for each fixture and one for the champion. The amounts only prepare copies in
        // advance, since an exhausted pool makes more on demand.
        CreatePool(teamBoxTemplate, 2 * maxMatches + 1, parent);
        CreatePool(teamLogoTemplate, 2 * maxMatches + 1, parent);
        CreatePool(horizontalLineTemplate, 3 * maxMatches, parent);
        CreatePool(verticalLineTemplate, 2 * maxMatches, parent);
        CreatePool(cornerRightDownTemplate, maxMatches, parent);
        CreatePool(cornerRightUpTemplate, maxMatches, parent);
        CreatePool(intersectionTemplate, maxMatches, parent);

        int rounds = settings.matchesInRound.Length;
        int columns = rounds + 1;
        var view = ViewSize();
        float gap = ColumnGap(columns, 0f, view.X);
        float boxW = boxWidth;
        int first = settings.matchesInRound[0];
        var (vTeams, vMatches) = VerticalSpacing(first, view.Y - 2 * innerBorder);

        // Box centres per round and fixture: slot 0 above slot 1.
        var centres = new List<float[]>();
        float height = 0;
        // Index of the round's first fixture in the flat match array, which is read round after
        // round. With 4 fixtures in round 1, the second round starts at 4.
        int start = 0;
        for (int r = 0; r < rounds; r++)
        {
            int n = settings.matchesInRound[r];
            var c = new float[n * 2];
            for (int k = 0; k < n; k++)
            {
                if (r == 0)
                {
                    float top = innerBorder + k * (2 * boxSize.Y + vTeams + vMatches);
                    c[2 * k] = top + boxSize.Y * 0.5f;
                    c[2 * k + 1] = top + boxSize.Y * 1.5f + vTeams;
                    // Measured without the top border, because FinishLayout adds the border
                    // itself.
                    height = MathF.Max(height, top + 2 * boxSize.Y + vTeams - innerBorder);
                }
                else
                {
                    var prev = centres[r - 1];
                    for (int s = 0; s < 2; s++)
                    {
                        int feeder = 2 * k + s;
                        // Slot s of fixture k is fed by fixture 2k + s of the previous round. For
                        // k = 1 and s = 0 that is fixture 2, with its boxes at prev[4] and
                        // prev[5]. Their midpoint is also where its connector leaves, so line and
                        // box meet. A slot without a feeder takes the last box's height.
                        c[2 * k + s] = 2 * feeder + 1 < prev.Length ? (prev[2 * feeder] + prev[2 * feeder + 1]) * 0.5f : prev[^1];
                    }
                }
            }
            centres.Add(c);

            float x = innerBorder + r * (boxW + gap);
            float nextX = innerBorder + (r + 1) * (boxW + gap);
            for (int k = 0; k < n; k++)
            {
                int index = start + k;
                // A fixture beyond the end of the array is still drawn, with two empty boxes, so
                // the bracket keeps its full shape.
                var info = index < matches.Length ? matches[index] : null;
                for (int s = 0; s < 2; s++)
                    if (info == null) TeamBox(x, c[2 * k + s], teamId: null, teamName: null, humanIndex: -1);
                    else TeamBox(x, c[2 * k + s], info.teamId[s], info.teamName[s], info.humanIndex[s]);
                Connector(x + boxW, nextX, c[2 * k], c[2 * k + 1]);
            }
            start += n;
        }

        // The champion's box, fed by the final.
        var final = centres[^1];
        float championY = (final[0] + final[1]) * 0.5f;
        // Until the tournament is done the id is null, and TeamBox then draws an empty box without
        // a logo.
        string? champion = PtTournament.IsTournamentDone ? PtTournament.WinTeamId : null;
        TeamBox(innerBorder + rounds * (boxW + gap), championY, champion, TeamName(champion), PtTournament.GetPlayerTeamIndex(champion));

        FinishLayout(columns * boxW + (columns - 1) * gap, height);
    }

    static string? TeamName(string? id) => PtTeamStats.GetTeamStats(id)?.teamName ?? id;
}

// -------------------------------------------------------------------- World-Cup bracket

/// <summary>
/// The World-Cup knock-out bracket: a column per round under its heading, scores beside played
/// boxes, the winner's box right of the final, and the third-place play-off under the bracket.
/// </summary>
public sealed class TournamentKnockoutScreen : PtBracketScreen
{
    public const int DefaultPoolsAmount = defaultPoolsAmount;

    public string _roundHeaderTemplate = "", _scoreTemplate = "";
    public bool _displayRoundHeaders = true;
    public float headerHeight = 44f, scoreWidth = 44f;
    public readonly List<TournamentRoundHeaderItem> _headerItems = new();
    public readonly List<TournamentScoreItem> _scoreItems = new();
    public ITournamentManager? _tournamentManager;

    /// <summary>
    /// How many header and score items the current layout has taken from their lists. Both restart
    /// at 0 on each build, so earlier items are reused from the front.
    /// </summary>
    int headersUsed, scoresUsed;
    /// <summary>
    /// Holds the value ColumnGap set for this layout, so it is not meaningful before that call.
    /// </summary>
    float boxW => boxWidth;

    protected override PtTreePoolImages NewPool() => new TreePoolImages();

    protected override void BuildList() =>
        BuildTree(PtTournament.activeSettings?.CustomSettings as WorldCupTournamentSettings);

    /// <summary>
    /// Searches by the round and fixture numbers stored in each match, so the array order does not
    /// matter. Null means that there is no such match, and DrawFixture then draws nothing for it.
    /// </summary>
    public PtTournamentMatchInfo? GetKnockoutMatch(int roundIndex, int matchIndex)
    {
        foreach (var m in PtTournament.tournamentMatchInfos ?? Array.Empty<PtTournamentMatchInfo>())
            if (m.knockoutRoundIndex == roundIndex && m.knockoutRoundMatchIndex == matchIndex) return m;
        return null;
    }

    public void BuildTree(WorldCupTournamentSettings? settings)
    {
        _tournamentManager = PtTournament.Instance;
        ReturnAllImages();
        headersUsed = scoresUsed = 0;
        int rounds = settings?.NumKnockoutRounds ?? 0;
        if (settings == null || rounds == 0 || PtTournament.tournamentMatchInfos == null)
        {
            HideUnused();
            FinishLayout(0, 0);
            return;
        }

        var parent = sizePanel?.Transform;
        int ko = settings.NumKnockoutMatches;
        // Two boxes for each fixture, plus one winner's box for the final and one for the
        // play-off.
        CreatePool(teamBoxTemplate, ko * 2 + 2, parent);
        CreatePool(teamLogoTemplate, ko * 2 + 2, parent);
        CreatePool(horizontalLineTemplate, 3 * ko, parent);
        CreatePool(verticalLineTemplate, 2 * ko, parent);
        CreatePool(cornerRightDownTemplate, ko, parent);
        CreatePool(cornerRightUpTemplate, ko, parent);
        CreatePool(intersectionTemplate, ko, parent);

        int third = -1;
        for (int r = 0; r < rounds; r++)
            if (settings.IsThirdPlacePlayOffRound(r)) third = r;
        int mainRounds = third >= 0 ? rounds - 1 : rounds;
        int columns = mainRounds + 1;
        // The play-off has a round index but no column of its own, so later rounds move one to the
        // left. With 5 rounds and the play-off at 3, the final at 4 goes into column 3 and the
        // winner's box into column 4.
        int Column(int round) => third >= 0 && round > third ? round - 1 : round;

        var view = ViewSize();
        float scoreRoom = 10f + scoreWidth;
        float gap = ColumnGap(columns, scoreRoom, view.X);
        float colStep = boxW + gap;
        float headerRoom = _displayRoundHeaders ? headerHeight + 20f : 0f;
        int first = settings.GetNumberOfMatchesInKnockoutRound(0);
        // The play-off under the bracket takes a fixture's height, its heading and a gap.
        float playOffRoom = third >= 0 ? 2 * boxSize.Y + minVerticalSpaceTeams + headerRoom + 2 * minVerticalSpaceMatches : 0f;
        // The headings and the play-off are taken off first, so the first round stretches only
        // into the height they leave free.
        var (vTeams, vMatches) = VerticalSpacing(first, view.Y - 2 * innerBorder - headerRoom - playOffRoom);
        float top0 = innerBorder + headerRoom;

        var centres = new Dictionary<int, float[]>();
        float bracketBottom = top0;
        for (int r = 0; r < rounds; r++)
        {
            if (r == third) continue;
            int n = settings.GetNumberOfMatchesInKnockoutRound(r);
            var c = new float[n * 2];
            // Skips the play-off: the final is fed by the semi-finals, two indexes back when the
            // play-off lies between them.
            int prevRound = r - 1 == third ? r - 2 : r - 1;
            for (int k = 0; k < n; k++)
            {
                // The lookup fails when only the play-off comes before this round, as with two
                // advancing teams, where the play-off is round 0 and the final round 1. The final
                // is then laid out like a first round.
                if (r == 0 || !centres.TryGetValue(prevRound, out var prev))
                {
                    float top = top0 + k * (2 * boxSize.Y + vTeams + vMatches);
                    c[2 * k] = top + boxSize.Y * 0.5f;
                    c[2 * k + 1] = top + boxSize.Y * 1.5f + vTeams;
                    bracketBottom = MathF.Max(bracketBottom, top + 2 * boxSize.Y + vTeams);
                }
                else
                    for (int s = 0; s < 2; s++)
                    {
                        int feeder = 2 * k + s;
                        c[2 * k + s] = 2 * feeder + 1 < prev.Length ? (prev[2 * feeder] + prev[2 * feeder + 1]) * 0.5f : prev[^1];
                    }
            }
            centres[r] = c;
            float x = innerBorder + Column(r) * colStep;
            if (_displayRoundHeaders) RoundHeader(settings.GetStateHeadingFromRound(r), x, innerBorder);
            // The final is the last round, and the only one in this loop that gets a winner's box.
            bool last = r == rounds - 1;
            for (int k = 0; k < n; k++)
                DrawFixture(GetKnockoutMatch(r, k), x, c[2 * k], c[2 * k + 1], x + colStep, last);
        }

        float bottom = bracketBottom;
        if (third >= 0)
        {
            // Under the lowest first-round fixture, in the column of the semi-finals.
            int semiColumn = Math.Max(0, Column(rounds - 1) - 1);
            float x = innerBorder + semiColumn * colStep;
            float top = bracketBottom + 2 * minVerticalSpaceMatches;
            if (_displayRoundHeaders)
            {
                RoundHeader(settings.GetStateHeadingFromRound(third), x, top);
                top += headerRoom;
            }
            // Uses the minimum spacing, not the stretched one, to match the height set aside in
            // playOffRoom.
            float y0 = top + boxSize.Y * 0.5f, y1 = top + boxSize.Y * 1.5f + minVerticalSpaceTeams;
            DrawFixture(GetKnockoutMatch(third, 0), x, y0, y1, x + colStep, true);
            bottom = top + 2 * boxSize.Y + minVerticalSpaceTeams;
        }

        // Has to follow the last heading and score, because the counters are complete only then.
        HideUnused();
        // The positions already include the top border, so it is taken off before FinishLayout
        // adds it again.
        FinishLayout(columns * boxW + (columns - 1) * gap, bottom - innerBorder);
    }

    void DrawFixture(PtTournamentMatchInfo? info, float x, float y0, float y1, float nextX, bool winnerBox)
    {
        // With neither team known, the fixture leaves no boxes or lines. With one known, both
        // boxes are drawn and the other stays empty.
        if (info == null || (string.IsNullOrEmpty(info.teamId[0]) && string.IsNullOrEmpty(info.teamId[1]))) return;
        DrawTeam(info, 0, x, y0);
        DrawTeam(info, 1, x, y1);
        // The lines start after the score column even when no score is shown, so connectors in a
        // round line up. With boxes of 228 and a gap of 90, 36 remains: 16 to the joint, 4 for it
        // and 16 to the next box.
        float from = x + boxW + 10f + scoreWidth;
        Connector(from, nextX, y0, y1);
        if (!winnerBox) return;
        var winner = info.GetWinner();
        // Slot -1 stands for no winner yet and gives an empty box; a winner that is not the first
        // team is taken to be the second.
        int slot = winner == null ? -1 : winner == info.teamId[0] ? 0 : 1;
        if (slot < 0) TeamBox(nextX, (y0 + y1) * 0.5f, teamId: null, teamName: null, humanIndex: -1);
        else TeamBox(nextX, (y0 + y1) * 0.5f, info.teamId[slot], info.teamName[slot], info.humanIndex[slot]);
    }

    public void DrawTeam(PtTournamentMatchInfo info, int slot, float x, float centreY)
    {
        TeamBox(x, centreY, info.teamId[slot], info.teamName[slot], info.humanIndex[slot]);
        if (info.MatchDone) AddScoreItem(info.teamScore[slot].ToString(CultureInfo.InvariantCulture), x + boxW + 10f, centreY);
    }

    void RoundHeader(string? text, float x, float top)
    {
        var header = AddHeaderItem();
        if (header == null) return;
        // A reused item still holds its old text, so a missing heading is written as empty.
        header.SetHeader(text ?? "");
        var rt = header.SceneObject.GetComponent<RectTransform>();
        if (rt != null) Place(rt, x, top, boxW, headerHeight);
    }

    /// <summary>
    /// Takes the next existing item and creates one only when the list is used up. If creation
    /// fails, neither list nor counter changes and the caller gets null.
    /// </summary>
    public TournamentRoundHeaderItem? AddHeaderItem()
    {
        if (sizePanel == null) return null;
        if (headersUsed >= _headerItems.Count)
        {
            var made = Create<TournamentRoundHeaderItem>(_roundHeaderTemplate, sizePanel.Transform);
            if (made == null) return null;
            _headerItems.Add(made);
        }
        var h = _headerItems[headersUsed++];
        h.SceneObject.SetActive(true);
        h.Transform.SetAsLastSibling();
        return h;
    }

    /// <summary>
    /// Works through its list and counter as AddHeaderItem does, then centres the score on the
    /// height of its team's box.
    /// </summary>
    public TournamentScoreItem? AddScoreItem(string score, float x, float centreY)
    {
        if (sizePanel == null) return null;
        if (scoresUsed >= _scoreItems.Count)
        {
            var made = Create<TournamentScoreItem>(_scoreTemplate, sizePanel.Transform);
            if (made == null) return null;
            _scoreItems.Add(made);
        }
        var s = _scoreItems[scoresUsed++];
        s.SceneObject.SetActive(true);
        s.Transform.SetAsLastSibling();
        s.SetScore(score);
        var rt = s.SceneObject.GetComponent<RectTransform>();
        if (rt != null) Place(rt, x, centreY - boxSize.Y * 0.5f, scoreWidth, boxSize.Y);
        return s;
    }

    void HideUnused()
    {
        // Entries from the counter onwards belong to an earlier, larger layout. On an empty build
        // both counters are 0, so this covers the whole of each list.
        HideFrom(_headerItems, headersUsed);
        HideFrom(_scoreItems, scoresUsed);
    }
}

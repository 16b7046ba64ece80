using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.UI;

namespace Turfline.Teams;

/// <summary>
/// The tile of one formation: its name over a small pitch with a dot per position, the keeper on
/// the left and the forwards on the right.
/// </summary>
public sealed class PtFormationUiItem : Behaviour
{
    public Image? goalkeeperIconTemplate, defenderIconTemplate, midfielderIconTemplate, forwardIconTemplate;
    /// <summary>The drawing area of the tile, centred on the tile; without one a 100×100 area from the tile's centre is used.</summary>
    public RectTransform? fieldArea;
    public Text? header;

    public void SetFormation(PtFormation? formation)
    {
        if (formation == null) return;
        var rt = GetComponent<RectTransform>();
        float sx = rt != null ? Transform.LocalScale.X : 1f, sy = rt != null ? Transform.LocalScale.Y : 1f;
        float w = 100, h = 100;
        Vector2 low = Vector2.Zero;
        if (fieldArea != null)
        {
            w = sx * fieldArea.sizeDelta.X;
            h = sy * fieldArea.sizeDelta.Y;
            var c = fieldArea.anchoredPosition;
            low = new Vector2(sx * c.X - w / 2, sy * c.Y - h / 2);
        }
        if (header != null) header.text = string.IsNullOrEmpty(formation.displayName) ? formation.id : formation.displayName;

        foreach (var entry in formation.players)
        {
            if (entry == null) continue;
            var template = entry.position switch
            {
                PtPlayer.positions.goalkeeper => goalkeeperIconTemplate,
                PtPlayer.positions.defender => defenderIconTemplate,
                PtPlayer.positions.midfielder => midfielderIconTemplate,
                _ => forwardIconTemplate,
            };
            var icon = Engine.Instantiate(template, Transform);
            if (icon == null) continue;
            var irt = icon.RectTransform;
            irt.anchorMin = irt.anchorMax = new Vector2(0.5f, 0.5f);
            irt.anchoredPosition = new Vector2(low.X + w * entry.normalisedPos.X, low.Y + h * entry.normalisedPos.Z);
            icon.SceneObject.SetActive(true);
        }
    }
}

/// <summary>
/// The formation choice: a tile per formation and a random tile, a selector per person. With two
/// people the clicks alternate between them; the choices go straight into the settings.
/// </summary>
public sealed class PtFormationSelectScreen : PtBaseMenu
{
    public PtFormationUiItem? formationItemTemplate;
    public Button? randomButton;
    public ScrollRect? scrollView;
    public SceneObject? content;
    public Image?[] selectors = Array.Empty<Image?>();
    public PtButtonToResource?[] formationButtons = Array.Empty<PtButtonToResource?>();
    public int activeUser;
    public int maxActiveUsers = 2;

    /// <summary>Tiles per row of the content, and the distance from one tile's centre to the next.</summary>
    public int columns = 4;
    public Vector2 cellSize = new(400, 310);
    public float topPadding;
    /// <summary>Says whose pick the next click sets.</summary>
    public Text? promptText;

    protected internal override void Start()
    {
        base.Start();
        BuildTiles();
        scrollView?.ResetPosition();
        activeUser = 0;
        maxActiveUsers = PtSettings.selectedNumPlayers;
        UpdateSelectors();
    }

    public override void Show(fromDirections fromDirection, bool snap)
    {
        base.Show(fromDirection, snap);
        activeUser = 0;
        maxActiveUsers = PtSettings.selectedNumPlayers;
        UpdateSelectors();
    }

    void BuildTiles()
    {
        var pairs = new List<PtButtonToResource?>();
        var catalogue = PtFormationManager.Instance?.formations;
        int cell = 0;
        if (formationItemTemplate != null && content != null && catalogue != null && catalogue.Length > 0)
        {
            foreach (var formation in catalogue)
            {
                if (formation == null) continue;
                var tile = Engine.Instantiate(formationItemTemplate, content.Transform);
                if (tile == null) continue;
                tile.SceneObject.SetActive(true);
                tile.SetFormation(formation);
                var button = tile.GetComponent<Button>();
                if (button == null) continue;
                var captured = button;
                button.onClick.AddListener(() => OnFormation(captured));
                PlaceInGrid(tile.GetComponent<RectTransform>(), cell++);
                pairs.Add(PtButtonToResource.CreateButtonResource(button, formation.id));
            }
        }
        if (randomButton != null)
        {
            pairs.Add(PtButtonToResource.CreateButtonResource(randomButton, null!));
            randomButton.Transform.SetAsLastSibling();
            if (randomButton.Transform.Parent == content?.Transform) PlaceInGrid(randomButton.RectTransform, cell);
            foreach (var s in selectors) s?.Transform.SetAsLastSibling();
        }
        formationButtons = pairs.ToArray();
        // Keyboard and gamepad start on the first tile.
        var scope = GetComponent<NavigationScope>();
        if (scope != null && scope.firstSelected == null && formationButtons.Length > 0) scope.firstSelected = formationButtons[0]!.button;
    }

    // Rows hang from the top of the content, centred across it.
    void PlaceInGrid(RectTransform? rt, int cell)
    {
        if (rt == null || columns <= 0) return;
        int col = cell % columns, row = cell / columns;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1);
        rt.anchoredPosition = new Vector2((col - (columns - 1) * 0.5f) * cellSize.X, -topPadding - (row + 0.5f) * cellSize.Y);
    }

    public string? GetFormationId(Button button) => PtButtonToResource.GetIdFromButton(button, formationButtons);

    public void OnFormation(Button button)
    {
        var ids = PtSettings.selectedFormationIds;
        if (activeUser >= 0 && activeUser < selectors.Length && selectors[activeUser] != null && activeUser < ids.Length)
        {
            ids[activeUser] = GetFormationId(button);
            if (maxActiveUsers > 1) activeUser = activeUser == 0 ? 1 : 0;
        }
        UpdateSelectors();
    }

    public void UpdateSelectors()
    {
        var ids = PtSettings.selectedFormationIds;
        for (int u = 0; u < 2; u++)
        {
            if (u >= selectors.Length || selectors[u] == null || u >= ids.Length) continue;
            var selector = selectors[u]!;
            PtButtonToResource? match = null;
            foreach (var b in formationButtons)
                if (b?.button != null && string.Equals(b.id ?? "", ids[u] ?? "", StringComparison.OrdinalIgnoreCase)) { match = b; break; }
            if (match?.button != null)
            {
                SelectorPlacement.PlaceOn(selector, match.button, Vector2.Zero);
                // The whole marker fades, frame and badge, as on the team screen.
                var group = selector.GetComponent<CanvasGroup>() ?? selector.SceneObject.AddComponent<CanvasGroup>();
                group.alpha = u == activeUser ? 1f : 0.5f;
            }
            selector.SceneObject.SetActive(u < maxActiveUsers && match?.button != null);
        }
        if (promptText != null)
            promptText.text = maxActiveUsers >= 2 ? (activeUser == 0 ? "PLAYER 1 PICKS A FORMATION" : "PLAYER 2 PICKS A FORMATION") : "PICK YOUR FORMATION";
    }

    /// <summary>The name of a person's formation as the menus show it: "RANDOM" for an empty or unknown choice.</summary>
    public static string FormationName(int person)
    {
        var ids = PtSettings.selectedFormationIds;
        var f = person >= 0 && person < ids.Length ? PtFormationManager.Instance?.GetFormation(ids[person]) : null;
        if (f == null) return "RANDOM";
        return (string.IsNullOrEmpty(f.displayName) ? f.id : f.displayName).ToUpperInvariant();
    }
}

/*
 * Builds the formation selection screen and registers the templates it fills its grid from.
 * RegisterTemplates stores a dot per line of the team and the tile, whose factory loads those dots
 * again by path. Build registers them if they are missing, then makes the scroll view, the random
 * tile, the two selectors and the legend, and hands the grid's measures and the tile template to
 * PtFormationSelectScreen. The icons table supplies the colours of both dots and legend, so the
 * two match. Back and done have no action until the caller adds one.
 */
using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.UI;
using static Turfline.Assets.MenuKit;

namespace Turfline.Assets;

/// <summary>
/// The formation choice of the menu scene and the templates its tiles are made of: a tile is a
/// small pitch, own goal on the left, with a dot per position in the colour of its line.
/// </summary>
public static class FormationScreen
{
    public const string itemPath = "Menus/Formation/Item";
    public const string goalkeeperIconPath = "Menus/Formation/Goalkeeper";
    public const string defenderIconPath = "Menus/Formation/Defender";
    public const string midfielderIconPath = "Menus/Formation/Midfielder";
    public const string forwardIconPath = "Menus/Formation/Forward";

    /// <summary>
    /// A tile is 20 units smaller each way than the 400 by 310 cell set in Build, which is the gap
    /// between neighbours.
    /// </summary>
    static readonly Vector2 tileSize = new(380, 290);
    static readonly Vector2 fieldSize = new(330, 214);
    static readonly Vector2 fieldCentre = new(0, -30);
    const float dotSize = 22;
    const float topPadding = 20;

    /// <summary>
    /// The order is that of the legend from left to right. A colour changed here changes the
    /// template dot and its legend entry together.
    /// </summary>
    static readonly (string path, string name, Color colour)[] icons =
    {
        (goalkeeperIconPath, "KEEPER", accent),
        (defenderIconPath, "DEFENDERS", playerTwo),
        (midfielderIconPath, "MIDFIELDERS", text),
        (forwardIconPath, "FORWARDS", Color.FromHex("#FF6B5BFF")),
    };

    /// <summary>
    /// The item goes last on purpose: Build takes its presence as the sign that the dots are
    /// registered too.
    /// </summary>
    public static void RegisterTemplates()
    {
        foreach (var (path, name, colour) in icons)
        {
            var c = colour;
            Templates.Register(path, () => Dot(name, c));
        }
        Templates.Register(itemPath, Item);
    }

    static SceneObject Dot(string name, Color colour)
    {
        var obj = new SceneObject(name + " Dot");
        var rt = obj.AddComponent<RectTransform>();
        rt.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(dotSize, dotSize));
        // A corner radius of half the size turns the square into a disc: 22 units wide, radius 11.
        var img = Fill(rt, colour, dotSize / 2);
        img.outlineColor = Color.FromHex("#0B1A14CC");
        img.outlineWidth = 3;
        return obj;
    }

    static SceneObject Item()
    {
        var obj = new SceneObject("Formation Tile");
        var rt = obj.AddComponent<RectTransform>();
        rt.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, tileSize);
        var img = Fill(rt, button, 14);
        var b = obj.AddComponent<Button>();
        b.targetGraphic = img;
        b.selectedColor = buttonSelected;
        var item = obj.AddComponent<PtFormationUiItem>();
        item.header = Label(obj.Transform, "Header", "", 40, TextAnchor.MiddleCenter, text, new Vector2(0.5f, 1), new Vector2(0, -32), new Vector2(360, 50));
        item.fieldArea = Box(obj.Transform, "Field Area", new Vector2(0.5f, 0.5f), fieldCentre, fieldSize);
        SmallPitch(item.fieldArea);
        // The four loads need the dot templates under their paths, so this factory must not run
        // before the loop in RegisterTemplates has finished.
        item.goalkeeperIconTemplate = Templates.Load<Image>(goalkeeperIconPath);
        item.defenderIconTemplate = Templates.Load<Image>(defenderIconPath);
        item.midfielderIconTemplate = Templates.Load<Image>(midfielderIconPath);
        item.forwardIconTemplate = Templates.Load<Image>(forwardIconPath);
        return obj;
    }

    /// <summary>A whole pitch in small: the formation's own half is the left one.</summary>
    static void SmallPitch(RectTransform area)
    {
        var lines = Color.FromHex("#FFFFFFAA");
        var grass = Fill(area, Color.FromHex("#3F9B4BFF"), 6);
        grass.outlineColor = lines;
        grass.outlineWidth = 2;
        var t = area.Transform;
        // sizeDelta equals the real size here because the area is anchored to a point; a stretched
        // area would give a difference to its parent instead. For 330 by 214 the circle is about
        // 77 wide and a penalty box about 46 by 107.
        float w = area.sizeDelta.X, h = area.sizeDelta.Y;
        Fill(Box(t, "Halfway", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(2, h)), lines);
        // 0.18 of the height is half of the circle's 0.36, so the outline is round at any size.
        var circle = Fill(Box(t, "Circle", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(h * 0.36f, h * 0.36f)), Color.Clear, h * 0.18f);
        circle.outlineColor = lines;
        circle.outlineWidth = 2;
        foreach (var side in new[] { 0f, 1f })
        {
            // side serves as anchor and as pivot: 0 puts the box's left edge on the left goal
            // line, 1 its right edge on the right one. With a centred pivot half of each box would
            // hang outside the pitch.
            var box = Fill(Box(t, "Box", new Vector2(side, 0.5f), Vector2.Zero, new Vector2(w * 0.14f, h * 0.5f), new Vector2(side, 0.5f)), Color.Clear);
            box.outlineColor = lines;
            box.outlineWidth = 2;
        }
    }

    /// <summary>
    /// Build fills these before it returns. Both buttons are made without a click action, so the
    /// caller has to connect them.
    /// </summary>
    public sealed class Refs
    {
        public PtFormationSelectScreen screen = null!;
        public NavigationScope scope = null!;
        public Button back = null!, done = null!;
    }

    public static Refs Build(Transform menus, string hints)
    {
        // Keeps a second call from registering the paths again.
        if (!Templates.Exists(itemPath)) RegisterTemplates();
        var r = new Refs();
        r.screen = Screen<PtFormationSelectScreen>(menus, "Formation Select", out r.scope);
        var t = r.screen.Transform;
        r.screen.promptText = Header(t, "CHOOSE A FORMATION");

        var view = Box(t, "Scroll View", new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(1640, 660));
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        var content = Node(view.Transform, "Content");
        // The content hangs from the view's top edge and takes its full width, as a sizeDelta x of
        // 0 adds nothing. Its height starts equal to the view's 660, so there is nothing to scroll
        // until it is made taller.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, 660);
        scroll.content = content;
        r.screen.scrollView = scroll;
        r.screen.content = content.SceneObject;
        // Four cells of 400 take 1600 of the view's 1640 units, so a fifth column or wider cells
        // need a wider view.
        r.screen.columns = 4;
        r.screen.cellSize = new Vector2(400, 310);
        r.screen.topPadding = topPadding;
        r.screen.formationItemTemplate = Templates.Load<PtFormationUiItem>(itemPath);

        // The random tile: the same pitch with a question mark instead of dots.
        var random = MakeButton(content.Transform, "Random", "", new Vector2(0.5f, 1), Vector2.Zero, tileSize, null);
        Label(random.Transform, "Header", "RANDOM", 40, TextAnchor.MiddleCenter, text, new Vector2(0.5f, 1), new Vector2(0, -32), new Vector2(360, 50));
        var area = Box(random.Transform, "Field Area", new Vector2(0.5f, 0.5f), fieldCentre, fieldSize);
        SmallPitch(area);
        Label(area.Transform, "Mark", "?", 110, TextAnchor.MiddleCenter, text, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 130));
        // The handler passes the button itself, which does not exist until MakeButton returns, so
        // it is added here and not given as an argument.
        random.onClick.AddListener(() => r.screen.OnFormation(random));
        r.screen.randomButton = random;

        // Index 0 is P1 and 1 is P2. The second frame is 20 units smaller each way, 360 by 270, so
        // both stay visible when they sit on the same tile.
        r.screen.selectors = new Image?[]
        {
            Selector(content.Transform, "Selector P1", tileSize, accent, "P1"),
            Selector(content.Transform, "Selector P2", tileSize - new Vector2(20, 20), playerTwo, "P2", false),
        };

        // What the dots stand for, between the two buttons.
        var legend = Box(t, "Legend", new Vector2(0.5f, 0), new Vector2(-60, 130), new Vector2(900, 50));
        // The legend is 900 wide around its centre, so -450 is its left edge. Four entries of 225
        // fill it, starting at -450, -225, 0 and 225; another line of players needs a smaller
        // step.
        float x = -450;
        foreach (var (_, name, colour) in icons)
        {
            // x is the entry's left edge, so the dot's centre lies half a dot further: -450 + 11 =
            // -439 for the first. Its name starts 12 units after the dot.
            var dot = Box(legend.Transform, name + " Dot", new Vector2(0.5f, 0.5f), new Vector2(x + dotSize / 2, 0), new Vector2(dotSize, dotSize));
            Fill(dot, colour, dotSize / 2);
            Label(legend.Transform, name, name, 26, TextAnchor.MiddleLeft, textDim, new Vector2(0.5f, 0.5f), new Vector2(x + dotSize + 12, 0), new Vector2(180, 40));
            x += 225;
        }

        r.done = MakeButton(t, "Done", "DONE", new Vector2(1, 0), new Vector2(-300, 130), new Vector2(380, 84), null, 40, true);
        r.back = MakeButton(t, "Back", "BACK", new Vector2(0, 0), new Vector2(210, 130), new Vector2(200, 70), null, 32);
        Footer(t, hints);
        return r;
    }
}

/*
 * Builds the store screen once, in code, on top of the menu kit's helpers. Build creates the
 * screen and its StoreController, then lays out the scrolling catalogue from top to bottom: a
 * running offset is advanced by Section for a title and by Rows for the cards, while Card places
 * each item from its index. The cards are handed to the screen as PtStoreItem records, and their
 * buttons call back into it with that record. Build also rewires the lock buttons of the three
 * select screens, so those screens must have their button arrays filled before it is called.
 */
using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.UI;
using static Turfline.Assets.MenuKit;

namespace Turfline.Store;

/// <summary>
/// The store screen of the menu scene: the coin balance, coins for an advert, and a card per
/// team, ball and stadium for sale. It also takes over the lock buttons of the select screens,
/// which open the store's unlock offer for their item.
/// </summary>
public static class StoreScreen
{
    /// <summary>
    /// In the order of StoreCatalogue.stadiumIds: green, red, blue. A stadium beyond the third
    /// would wrap round to the first colour.
    /// </summary>
    internal static readonly Color[] standColours = { Color.FromHex("#2E7D32FF"), Color.FromHex("#B23A2EFF"), Color.FromHex("#2A5DA8FF") };
    /// <summary>
    /// Four cards fill the scroll view's width of 1700: a margin of 26, 4 × 400 for cards, 3 × 16
    /// for gaps, and 26 left over. A change to the width or gap must be matched in Card's margin
    /// and column count.
    /// </summary>
    static readonly Vector2 cardSize = new(400, 170);
    const float cardGap = 16f, sectionTitle = 64f, sectionGap = 34f;

    public static PtStoreScreen Build(Transform menus, PtMainMenu mainMenu, PtTeamSelectScreen team, PtBallSelectScreen ball,
        PtFieldSelectScreen field)
    {
        var screen = Screen<PtStoreScreen>(menus, "Store", out var scope);
        var t = screen.Transform;
        screen.store = screen.SceneObject.AddComponent<StoreController>();
        screen.teamSelectScreen = team;
        screen.ballSelectScreen = ball;
        screen.fieldSelectScreen = field;
        Header(t, "STORE", "BUY WITH COINS OR WATCH AN ADVERT TO UNLOCK");

        // The balance, and coins for an advert under it.
        screen.playerData = CoinBalance(t);
        screen.cashText = screen.playerData.label;
        screen.coinsButton = MakeButton(t, "Get Coins", "+1000 COINS  (WATCH AD)", new Vector2(1, 1), new Vector2(-320, -200), new Vector2(420, 70),
            screen.OnGetCoins, 28, true);
        screen.coinsLabel = screen.coinsButton.GetComponentInChildren<Text>(true);

        // The catalogue in a scroll view.
        const float bottom = 190, top = 800;
        var view = Box(t, "Scroll View", new Vector2(0.5f, 0), new Vector2(0, bottom), new Vector2(1700, top - bottom), new Vector2(0.5f, 0));
        Fill(view, Color.FromHex("#0B16204D"), 16);
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        var content = Node(view.Transform, "Content");
        // Anchored to both top corners, the content follows the view's width and hangs from its
        // top edge, so only its height has to be set once the cards are placed.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        scroll.content = content;
        screen.scrollView = scroll;

        var teamIds = StoreCatalogue.teamAndBallIds;
        var items = new List<PtStoreItem>();
        var balls = new Texture?[teamIds.Count];
        var stadiums = new Texture?[StoreCatalogue.stadiumIds.Count];
        // Distance from the content's top down to the next free spot. It grows downwards and is
        // negated when something is placed.
        float y = 20;
        Section(content.Transform, "TEAMS", ref y);
        for (int i = 0; i < teamIds.Count; i++)
        {
            // Every id in the catalogue must be known to NationalTeams: the result is used without
            // a null check, so an unknown id would throw here and stop the menu from being built.
            var nt = NationalTeams.Find(teamIds[i])!;
            items.Add(Card(screen, content.Transform, RewardItem.Team, teamIds[i], i, nt.name.ToUpperInvariant(), TeamLogos.Logo(nt, 96), y));
        }
        y += Rows(teamIds.Count) + sectionGap;
        Section(content.Transform, "BALLS", ref y);
        for (int i = 0; i < teamIds.Count; i++)
        {
            balls[i] = TeamLogos.Ball(NationalTeams.Find(teamIds[i])!);
            // Ball names are matched by position, not by id, so their order must follow the
            // catalogue; a ball past the end of the names shows its team id.
            var name = i < AppContent.BallNames.Count ? AppContent.BallNames[i] : teamIds[i];
            items.Add(Card(screen, content.Transform, RewardItem.Ball, teamIds[i], i, name.ToUpperInvariant(), balls[i], y));
        }
        y += Rows(teamIds.Count) + sectionGap;
        Section(content.Transform, "STADIUMS", ref y);
        for (int i = 0; i < stadiums.Length; i++)
        {
            stadiums[i] = TeamLogos.Stadium(standColours[i % standColours.Length]);
            var id = StoreCatalogue.stadiumIds[i];
            var name = AppContent.fields.FirstOrDefault(f => f.id == id)?.displayName ?? id;
            items.Add(Card(screen, content.Transform, RewardItem.Stadium, id, i, name.ToUpperInvariant(), stadiums[i], y));
        }
        y += Rows(stadiums.Length) + 20;
        // With eight teams, eight balls and three stadiums, y ends at 1230: 20 + (64 + 372 + 34)
        // twice + 64 + 186 + 20. The view is 610 high, so about half shows at a time.
        content.sizeDelta = new Vector2(0, y);
        screen.items = items.ToArray();
        screen.ballImages = balls;
        screen.stadiumImages = stadiums;
        screen.storeSprite = new Texture?[] { TeamLogos.CoinPack() };

        var back = MakeButton(t, "Back", "BACK", new Vector2(0, 0), new Vector2(210, 130), new Vector2(200, 70), null, 32);
        // Shared by the button and the scope's back action, so both leave the same way; that is
        // why the button is made with a null handler.
        void Back() { screen.HideToRight(); mainMenu.ShowFromLeft(); }
        back.onClick.AddListener(Back);
        scope.onBack.AddListener(Back);
        // Esc / B go back; kept off the arrows, so down from a row reaches the row under it, even one scrolled out of view.
        back.navigable = false;
        scope.firstSelected = items.FirstOrDefault(i => i.buyButton != null)?.buyButton ?? back;
        Footer(t, "ARROWS / D-PAD  MOVE        ENTER / A  SELECT        ESC / B  BACK");

        TakeOverLockButtons(screen, team, ball, field);
        return screen;
    }

    /// <summary>
    /// Integer division rounds up to whole rows of four: 8 items give 11 / 4 = 2 rows, 372 high,
    /// and 3 items give 1 row, 186 high. The gap below the last row is included.
    /// </summary>
    static float Rows(int count) => ((count + 3) / 4) * (cardSize.Y + cardGap);

    static void Section(Transform content, string title, ref float y)
    {
        Label(content, title, title, 36, TextAnchor.MiddleLeft, accent, new Vector2(0, 1), new Vector2(30, -y - sectionTitle * 0.5f), new Vector2(600, 50));
        y += sectionTitle;
    }

    /// <summary>
    /// The wider shape is limited by the slot's width, the narrower by its height. In a 96×64 slot
    /// (1.5), aspect 2 gives 96×48 and aspect 1 gives 64×64.
    /// </summary>
    static Vector2 FitInto(Vector2 slot, float aspect) =>
        aspect >= slot.X / slot.Y ? new Vector2(slot.X, slot.X / aspect) : new Vector2(slot.Y * aspect, slot.Y);

    /// <summary>
    /// The index is the position within the section, which is also the item's place in its lock
    /// array. Index 5 lands in column 1, row 1: x = 442, y = top + 186.
    /// </summary>
    static PtStoreItem Card(PtStoreScreen screen, Transform content, RewardItem kind, string id, int index, string name, Texture? picture, float top)
    {
        int col = index % 4, row = index / 4;
        float x = 26 + col * (cardSize.X + cardGap);
        float y = top + row * (cardSize.Y + cardGap);
        var card = Box(content, kind + " " + id, new Vector2(0, 1), new Vector2(x, -y), cardSize, new Vector2(0, 1));
        Fill(card, panel, 16);
        var ct = card.Transform;
        // The picture keeps its own shape inside the 96×64 slot: a square ball stays round.
        var slot = new Vector2(96, 64);
        var size = picture != null && picture.width > 0
            ? FitInto(slot, picture.width / (float)picture.height)
            : slot;
        // Half the unused space goes on each side, so a 64×64 ball starts at x = 36 instead of 20.
        var pic = Box(ct, "Picture", new Vector2(0, 1), new Vector2(20 + (slot.X - size.X) * 0.5f, -20 - (slot.Y - size.Y) * 0.5f), size, new Vector2(0, 1));
        var img = Fill(pic, Color.White);
        img.sprite = picture;
        img.raycastTarget = false;
        Label(ct, "Name", name, 28, TextAnchor.MiddleLeft, text, new Vector2(0, 1), new Vector2(132, -36), new Vector2(260, 40));
        var item = new PtStoreItem { kind = kind, id = id, index = index };
        item.priceText = Label(ct, "Price", "", 26, TextAnchor.MiddleLeft, accent, new Vector2(0, 1), new Vector2(132, -72), new Vector2(260, 36));

        // A small padlock in the corner of a locked card.
        var lockIcon = Box(ct, "Lock", new Vector2(1, 1), new Vector2(-20, -20), new Vector2(28, 36), new Vector2(1, 1));
        var lockBody = Box(lockIcon.Transform, "Body", new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(28, 20));
        Fill(lockBody, accent, 5).raycastTarget = false;
        var shackle = Box(lockIcon.Transform, "Shackle", new Vector2(0.5f, 1), new Vector2(0, -9), new Vector2(18, 20));
        var sh = Fill(shackle, Color.Clear, 9);
        sh.outlineColor = accent;
        sh.outlineWidth = 4;
        sh.raycastTarget = false;
        item.lockIcon = lockIcon.SceneObject;
        var badge = Box(ct, "Unlocked", new Vector2(0.5f, 0), new Vector2(0, 34), new Vector2(365, 44));
        var bi = Fill(badge, Color.FromHex("#2E8B5740"), 10);
        bi.raycastTarget = false;
        Caption(badge.Transform, "READY TO PLAY", 24, TextAnchor.MiddleCenter, textDim);
        item.unlockedBadge = badge.SceneObject;
        // The badge takes the focus as the buttons of a locked card do, so up and down go one row at a time.
        var stop = badge.SceneObject.AddComponent<Button>();
        stop.targetGraphic = bi;
        stop.selectedColor = buttonSelected;

        var captured = item;
        item.buyButton = MakeButton(ct, "Buy", "BUY", new Vector2(0, 0), new Vector2(104, 36), new Vector2(170, 52), () => screen.OnBuy(captured), 26, true);
        item.watchAdButton = MakeButton(ct, "Watch Ad", "WATCH AD", new Vector2(0, 0), new Vector2(296, 36), new Vector2(190, 52), () => screen.OnWatchAd(captured), 26);
        item.watchAdLabel = item.watchAdButton.GetComponentInChildren<Text>(true);
        return item;
    }

    /// <summary>The lock buttons of the select screens open the store's unlock offer for their item.</summary>
    static void TakeOverLockButtons(PtStoreScreen screen, PtTeamSelectScreen team, PtBallSelectScreen ball, PtFieldSelectScreen field)
    {
        void Wire(PtButtonToResource?[] buttons, Action<string> offer)
        {
            foreach (var b in buttons)
            {
                if (b?.lockedButton == null) continue;
                // Read once at wiring time: a later change of the button's id would not reach the
                // offer.
                var id = b.id;
                // Earlier click listeners go first, so a click opens the store's offer alone and
                // wiring twice does not open it twice.
                b.lockedButton.onClick.RemoveAllListeners();
                b.lockedButton.onClick.AddListener(() => offer(id));
            }
        }
        // The store is looked up at the click, not now, and without one the click does nothing.
        Wire(team.teamButtons, id => screen.store?.ShowMsgBox_Team(id));
        Wire(ball.ballButtons, id => screen.store?.ShowMsgBox_Ball(id));
        Wire(field.fieldButtons, id => screen.store?.ShowMsgBox_Stadium(id));
    }
}

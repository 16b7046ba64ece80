using System.Numerics;
using Turfline.Platform;

namespace Turfline.Assets;

/// <summary>
/// The crowd's picture: sixteen spectators (home fans, away fans, neutrals and empty seats) in a
/// 4 × 4 grid of cells, each on its seat. It is painted again, into the same pixels, when the
/// teams' colours or the crowd's pose change; the renderer mipmaps it, so rows far off blend
/// evenly instead of shimmering.
/// </summary>
public sealed class CrowdPicture
{
    public enum poses { seated, standing, armsUp, jumping }

    public const int homeCell = 0, awayCell = 6, neutralCell = 11, emptyCell = 14;
    /// <summary>The picture's rows of four: home fans, home and away mixed, away fans with a neutral, neutrals and empty seats.</summary>
    public const int homeRow = 0, mixedRow = 1, awayRow = 2, neutralRow = 3, seatsPerRow = columns;
    const int cellW = 32, cellH = 64, columns = 4, rows = 4;

    public readonly Texture texture = new(cellW * columns, cellH * rows);
    readonly PitchLook look;
    poses shownPose = (poses)(-1);
    Color shownHome, shownAway;

    static readonly Color[] skins =
    {
        Color.FromHex("#F1CCB2"), Color.FromHex("#D9A47E"), Color.FromHex("#B07A52"), Color.FromHex("#7A4A2A"), Color.FromHex("#E4B48F"), Color.FromHex("#5A3520"),
    };

    static readonly Color[] hairs =
    {
        Color.FromHex("#1A1410"), Color.FromHex("#5A3A22"), Color.FromHex("#C9A062"), Color.FromHex("#2B2220"), Color.FromHex("#8A4A26"), Color.FromHex("#D8D2C8"),
    };

    public CrowdPicture(PitchLook look) => this.look = look;

    /// <summary>The texture coordinates of a row's corners (top left, bottom right), half a texel in.</summary>
    public static void RowUv(int row, out Vector2 topLeft, out Vector2 bottomRight)
    {
        float w = cellW * columns, h = cellH * rows;
        topLeft = new Vector2(0.5f / w, (row * cellH + 0.5f) / h);
        bottomRight = new Vector2(1f - 0.5f / w, ((row + 1) * cellH - 0.5f) / h);
    }

    /// <summary>Paints the picture for <paramref name="pose"/> in the two sides' shirts, unless it shows that already.</summary>
    public void Show(poses pose, Color home, Color away)
    {
        if (pose == shownPose && home.Equals(shownHome) && away.Equals(shownAway)) return;
        shownPose = pose;
        shownHome = home;
        shownAway = away;
        for (int cell = 0; cell < columns * rows; cell++) PaintCell(cell, pose, home, away);
        texture.version++;
    }

    void PaintCell(int cell, poses pose, Color home, Color away)
    {
        int ox = cell % columns * cellW, oy = cell / columns * cellH;
        var seat = (cell & 1) == 0 ? look.standSeats : Color.Lerp(look.standSeats, look.standSeatsAlt, 0.25f);
        // The seat: the stand behind, darker towards the bottom, and the chair's back.
        for (int y = 0; y < cellH; y++)
            for (int x = 0; x < cellW; x++)
            {
                var c = Color.Lerp(look.standBase, seat, 0.45f) * (0.5f + 0.25f * y / cellH);
                if (y >= 40 && x >= 4 && x < 28) c = seat * (y < 44 ? 1.05f : 0.85f);
                texture.SetPixel(ox + x, oy + y, c.WithAlpha(1f));
            }
        if (cell >= emptyCell) return;

        bool isHome = cell < awayCell, isAway = cell >= awayCell && cell < neutralCell;
        var shirt = isHome ? home : isAway ? away : look.crowd[(cell * 2 + 1) % look.crowd.Length];
        // A scarf in white, or black on a light shirt, for every other fan.
        var scarf = FootballerBody.Luminance(shirt) > 0.6f ? Color.FromHex("#1A1A1A") : Color.FromHex("#F4F4F4");
        bool hasScarf = (cell & 1) == 0 && cell < neutralCell;
        var skin = skins[cell % skins.Length];
        var hair = hairs[(cell * 5 + 2) % hairs.Length];

        int lift = pose switch { poses.seated => 0, poses.jumping => 15, _ => 11 };
        bool armsUp = pose is poses.armsUp or poses.jumping;
        int headY = 24 - lift, torsoTop = headY + 7, torsoBottom = Math.Min(cellH, torsoTop + 27);
        // Torso with rounded shoulders.
        Fill(ox, oy, 8, torsoTop + 2, 24, torsoBottom, shirt);
        Fill(ox, oy, 10, torsoTop, 22, torsoTop + 2, shirt);
        if (hasScarf && !armsUp) Fill(ox, oy, 10, torsoTop + 1, 22, torsoTop + 4, scarf);
        if (armsUp)
        {
            // Arms raised from the shoulders, hands open at the top; a scarf held up between them.
            int handTop = Math.Max(0, torsoTop - 22);
            Fill(ox, oy, 4, handTop + 4, 8, torsoTop + 6, shirt);
            Fill(ox, oy, 24, handTop + 4, 28, torsoTop + 6, shirt);
            Fill(ox, oy, 4, handTop, 8, handTop + 4, skin);
            Fill(ox, oy, 24, handTop, 28, handTop + 4, skin);
            if (hasScarf) Fill(ox, oy, 6, handTop + 1, 26, handTop + 4, scarf);
        }
        else
        {
            Fill(ox, oy, 5, torsoTop + 3, 8, torsoTop + 19, shirt * 0.85f);
            Fill(ox, oy, 24, torsoTop + 3, 27, torsoTop + 19, shirt * 0.85f);
            Fill(ox, oy, 5, torsoTop + 19, 8, torsoTop + 22, skin);
            Fill(ox, oy, 24, torsoTop + 19, 27, torsoTop + 22, skin);
        }
        // Head: a round face, the hair over its top and sides.
        for (int y = headY - 6; y <= headY + 6; y++)
            for (int x = 10; x <= 22; x++)
            {
                float dx = x + 0.5f - 16f, dy = y + 0.5f - headY;
                if (dx * dx + dy * dy > 30f || y < 0) continue;
                var c = dy < -1.5f || (MathF.Abs(dx) > 4.2f && dy < 1f) ? hair : skin;
                texture.SetPixel(ox + x, oy + y, c);
            }
    }

    void Fill(int ox, int oy, int x0, int y0, int x1, int y1, Color c)
    {
        for (int y = Math.Max(0, y0); y < Math.Min(cellH, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(cellW, x1); x++)
                texture.SetPixel(ox + x, oy + y, c.WithAlpha(1f));
    }
}

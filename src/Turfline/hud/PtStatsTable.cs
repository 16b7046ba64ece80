using System.Globalization;
using System.Numerics;
using System.Text;
using Turfline.Platform;
using Turfline.Platform.UI;

namespace Turfline.Hud;

/// <summary>
/// The compact statistics table of the half-time and results panels: each side's scorers with
/// their minutes, and one row per statistic with the left team's figure, its name and the
/// right team's figure. Written when its panel comes up.
/// </summary>
public sealed class PtStatsTable : Behaviour
{
    /// <summary>Row names, top to bottom; <see cref="leftValues"/> and <see cref="rightValues"/> follow this order.</summary>
    public static readonly string[] rowNames =
    {
        "POSSESSION", "SHOTS", "ON TARGET", "PASSES", "TACKLES WON", "SAVES", "CORNERS", "THROW-INS", "GOAL KICKS",
    };

    public Text? leftScorers, rightScorers;
    public Text?[] leftValues = Array.Empty<Text?>(), rightValues = Array.Empty<Text?>();

    public void Write(PtMatch m, PtTeam left, PtTeam right)
    {
        var s = m.stats;
        int l = Math.Clamp(left.index, 0, 1), r = Math.Clamp(right.index, 0, 1);
        Fit(leftScorers, Scorers(s, l));
        Fit(rightScorers, Scorers(s, r));
        for (int row = 0; row < rowNames.Length; row++)
        {
            if (row < leftValues.Length && leftValues[row] != null) leftValues[row]!.text = Value(s, row, l);
            if (row < rightValues.Length && rightValues[row] != null) rightValues[row]!.text = Value(s, row, r);
        }
    }

    public const float scorersSize = 26f, scorersMinSize = 12f;

    /// <summary>A scorers line wraps inside its box; a list too long even for that gets smaller letters.</summary>
    public static void Fit(Text? label, string scorers)
    {
        if (label == null) return;
        label.text = scorers;
        label.fontSize = scorersSize;
        var size = label.SceneObject.GetComponent<RectTransform>()?.sizeDelta ?? Vector2.Zero;
        if (!label.wrap || size.X <= 0f) return;
        while (label.fontSize > scorersMinSize && label.PreferredHeight(size.X) > size.Y) label.fontSize -= 2f;
    }

    public static string Value(PtMatchStats s, int row, int team)
    {
        var inv = CultureInfo.InvariantCulture;
        return row switch
        {
            0 => s.PossessionPercent(team).ToString(inv) + "%",
            1 => s.shots[team].ToString(inv),
            2 => s.shotsOnTarget[team].ToString(inv),
            3 => s.passesCompleted[team].ToString(inv) + "/" + s.passes[team].ToString(inv),
            4 => s.tackles[team].ToString(inv),
            5 => s.saves[team].ToString(inv),
            6 => s.corners[team].ToString(inv),
            7 => s.throwIns[team].ToString(inv),
            _ => s.goalKicks[team].ToString(inv),
        };
    }

    /// <summary>"NAME 12'" for each of the team's goals, own goals marked, separated by commas.</summary>
    public static string Scorers(PtMatchStats s, int team)
    {
        var sb = new StringBuilder();
        foreach (var g in s.goals)
        {
            if (g.team != team) continue;
            if (sb.Length > 0) sb.Append(", ");
            var name = string.IsNullOrEmpty(g.shortName) ? g.scorer : g.shortName;
            sb.Append(string.IsNullOrEmpty(name) ? "GOAL" : name.ToUpperInvariant());
            sb.Append(' ').Append(g.Minute.ToString(CultureInfo.InvariantCulture)).Append('\'');
            if (g.ownGoal) sb.Append(" OG");
        }
        return sb.ToString();
    }
}

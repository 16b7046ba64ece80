/*
 * Holds the fixed catalogue of national teams that team templates are built from. All is filled
 * once, when the class is initialised, and both lookups read it: Selectable takes the leading
 * entries by position, while Find searches the whole list by id. Position therefore matters for
 * the first block, and the id matters everywhere, since it also forms the template path and the
 * key under which TeamContent looks up the squad.
 */
using Turfline.Platform;

namespace Turfline.Assets;

/// <summary>One national team of the game: names, kit colours, home stadium and a strength 1..100.</summary>
public sealed record NationalTeam(
    string id, string name, string shortName, string name3Letters, string homeFieldId,
    Color homeShirt, Color homeShorts, Color homeSocks, Color awayShirt, int strength)
{
    /// <summary>Resource path of the team's template.</summary>
    public string TemplatePath => "Teams/" + id;
}

/// <summary>
/// The national teams. The first nine are the selectable ones, in the order of the unlock
/// arrays (index 0 and 8 start unlocked); the rest appear as tournament opponents.
/// </summary>
public static class NationalTeams
{
    /// <summary>
    /// Has to equal the length of the selectable block at the head of All, because Selectable
    /// simply takes that many entries. Inserting a team before England without raising it would
    /// push England to index 9, out of the selection, and shift the unlock index of the teams
    /// behind the insertion.
    /// </summary>
    public const int selectableCount = 9;

    /// <summary>
    /// Turns one row of plain strings into a record, parsing the four colours in the order home
    /// shirt, shorts, socks, away shirt. They are all strings, so the compiler does not notice two
    /// swapped columns.
    /// </summary>
    static NationalTeam T(string id, string name, string shortName, string code, string field,
        string shirt, string shorts, string socks, string away, int strength) =>
        new(id, name, shortName, code, field, Color.FromHex(shirt), Color.FromHex(shorts), Color.FromHex(socks),
            Color.FromHex(away), strength);

    /// <summary>
    /// Each id needs an entry in TeamSquads.ById, or TeamContent logs an error and registers no
    /// template for the team. Strength is useful between 65 and 88, the lowest and highest used
    /// here: TeamContent maps it to (strength - 65) / 23, clamped to 0..1. Canada at 65 gets 0 and
    /// a pace factor of 0.86, Argentina at 88 gets 1 and 1.08, and Denmark at 77 about 0.52 and
    /// 0.97.
    /// </summary>
    public static readonly IReadOnlyList<NationalTeam> All = new[]
    {
        // Selectable, in unlock-array order.
        T("Argentina", "Argentina", "Argentina", "ARG", "green", "#75AADB", "#1A1A1A", "#FFFFFF", "#1B2A4A", 88),
        T("Portugal", "Portugal", "Portugal", "POR", "red", "#C8102E", "#0B6E3A", "#C8102E", "#F2EEE0", 84),
        T("France", "France", "France", "FRA", "blue", "#1F2F6B", "#FFFFFF", "#ED2939", "#F4F4F4", 88),
        T("Germany", "Germany", "Germany", "GER", "green", "#F7F7F7", "#1A1A1A", "#F7F7F7", "#2E5E3E", 83),
        T("Spain", "Spain", "Spain", "ESP", "red", "#C60B1E", "#1B2F6E", "#1B2F6E", "#F1E3B8", 85),
        T("Denmark", "Denmark", "Denmark", "DEN", "blue", "#C8102E", "#FFFFFF", "#C8102E", "#F5F5F5", 77),
        T("Brazil", "Brazil", "Brazil", "BRA", "green", "#FEDD00", "#1C3F94", "#FFFFFF", "#1C3F94", 87),
        T("Italy", "Italy", "Italy", "ITA", "blue", "#0066B3", "#FFFFFF", "#0066B3", "#F7F7F7", 82),
        T("England", "England", "England", "ENG", "red", "#FAFAFA", "#0A1A3C", "#FAFAFA", "#CE1124", 85),
        // Opponents.
        T("Netherlands", "Netherlands", "Holland", "NED", "blue", "#FF6A13", "#FFFFFF", "#FF6A13", "#F5F5F5", 82),
        T("Belgium", "Belgium", "Belgium", "BEL", "red", "#D80B1A", "#D80B1A", "#D80B1A", "#F0E9DA", 80),
        T("Croatia", "Croatia", "Croatia", "CRO", "green", "#E21B23", "#FFFFFF", "#1A4FA0", "#171E5A", 79),
        T("Uruguay", "Uruguay", "Uruguay", "URU", "blue", "#5EB6E4", "#111111", "#111111", "#FFFFFF", 78),
        T("Mexico", "Mexico", "Mexico", "MEX", "green", "#006847", "#FFFFFF", "#CE1126", "#F5F5F5", 75),
        T("USA", "United States", "USA", "USA", "red", "#FFFFFF", "#0A3161", "#FFFFFF", "#0A3161", 74),
        T("Japan", "Japan", "Japan", "JPN", "blue", "#1A2A6C", "#FFFFFF", "#1A2A6C", "#F5F5F5", 75),
        T("SouthKorea", "South Korea", "Korea", "KOR", "red", "#CD2E3A", "#111111", "#CD2E3A", "#F5F5F5", 72),
        T("Morocco", "Morocco", "Morocco", "MAR", "green", "#C1272D", "#006233", "#C1272D", "#F5F5F5", 76),
        T("Senegal", "Senegal", "Senegal", "SEN", "green", "#FFFFFF", "#FFFFFF", "#FFFFFF", "#00853F", 73),
        T("Switzerland", "Switzerland", "Switzerland", "SUI", "red", "#D52B1E", "#FFFFFF", "#D52B1E", "#F5F5F5", 74),
        T("Poland", "Poland", "Poland", "POL", "red", "#FFFFFF", "#DC143C", "#FFFFFF", "#DC143C", 71),
        T("Sweden", "Sweden", "Sweden", "SWE", "blue", "#FECC02", "#006AA7", "#FECC02", "#006AA7", 71),
        T("Colombia", "Colombia", "Colombia", "COL", "green", "#FCD116", "#003893", "#FFFFFF", "#7A1F2B", 76),
        T("Nigeria", "Nigeria", "Nigeria", "NGA", "green", "#008751", "#FFFFFF", "#008751", "#F5F5F5", 70),
        T("Cameroon", "Cameroon", "Cameroon", "CMR", "green", "#007A5E", "#CE1126", "#FCD116", "#FCD116", 68),
        T("Ghana", "Ghana", "Ghana", "GHA", "red", "#FFFFFF", "#FFFFFF", "#FFFFFF", "#B5121B", 67),
        T("Australia", "Australia", "Australia", "AUS", "blue", "#FFCD00", "#00843D", "#FFCD00", "#00843D", 66),
        T("Serbia", "Serbia", "Serbia", "SRB", "red", "#C6363C", "#0C4076", "#FFFFFF", "#F5F5F5", 70),
        T("Ecuador", "Ecuador", "Ecuador", "ECU", "blue", "#FFDD00", "#034EA2", "#ED1C24", "#034EA2", 67),
        T("Canada", "Canada", "Canada", "CAN", "red", "#D80621", "#D80621", "#D80621", "#F5F5F5", 65),
        T("Chile", "Chile", "Chile", "CHI", "blue", "#D52B1E", "#0039A6", "#FFFFFF", "#F5F5F5", 68),
        T("Norway", "Norway", "Norway", "NOR", "green", "#BA0C2F", "#FFFFFF", "#00205B", "#F5F5F5", 69),
    };

    /// <summary>The selectable teams (index = position in the unlock arrays).</summary>
    public static IEnumerable<NationalTeam> Selectable => All.Take(selectableCount);

    /// <summary>The team with this id ignoring case, or null.</summary>
    public static NationalTeam? Find(string? id)
    {
        // A missing id gives null rather than an exception, which TeamContent.Register(string)
        // reports as false.
        if (string.IsNullOrEmpty(id)) return null;
        // Only the id is compared, not the display name: "southkorea" finds South Korea, but
        // "South Korea" with its space does not. The first match wins, so a second entry with the
        // same id would never be returned from here.
        foreach (var t in All)
            if (string.Equals(t.id, id, StringComparison.OrdinalIgnoreCase)) return t;
        return null;
    }
}

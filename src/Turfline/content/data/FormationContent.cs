using System.Numerics;
using Turfline.Platform;

namespace Turfline.Assets;

/// <summary>
/// The formation catalogue. Each formation is drawn on the half-pitch picture of the formation
/// manager: x from −24.5 (own goal line) to +24.5, z from −16 to +16 across; the goalkeeper
/// stands at the low x and the forwards at the high x, which the kick-off line-up squeezes into
/// the own half.
/// </summary>
public static class FormationContent
{
    public const string objectName = "Formations";

    const PtPlayer.positions G = PtPlayer.positions.goalkeeper, D = PtPlayer.positions.defender,
        M = PtPlayer.positions.midfielder, F = PtPlayer.positions.forward;

    public sealed record Entry(PtPlayer.positions position, float x, float z);

    public sealed record Layout(string id, string displayName, Entry[] entries);

    static readonly Entry keeper = new(G, -23f, 0f);

    static Entry[] BackFour() => new Entry[] { new(D, -15f, 11f), new(D, -16.5f, 4f), new(D, -16.5f, -4f), new(D, -15f, -11f) };

    /// <summary>Every formation of the game, in catalogue order.</summary>
    public static readonly IReadOnlyList<Layout> All = new[]
    {
        new Layout("442", "4-4-2", Join(BackFour(),
            new Entry[] { new(M, -7f, 11.5f), new(M, -8.5f, 3.5f), new(M, -8.5f, -3.5f), new(M, -7f, -11.5f) },
            new Entry[] { new(F, 0f, 4f), new(F, 0f, -4f) })),
        new Layout("433", "4-3-3", Join(BackFour(),
            new Entry[] { new(M, -10f, 0f), new(M, -6.5f, 6f), new(M, -6.5f, -6f) },
            new Entry[] { new(F, -1.5f, 10.5f), new(F, 0f, 0f), new(F, -1.5f, -10.5f) })),
        new Layout("4231", "4-2-3-1", Join(BackFour(),
            new Entry[] { new(M, -10.5f, 3.5f), new(M, -10.5f, -3.5f), new(M, -4f, 10f), new(M, -3f, 0f), new(M, -4f, -10f) },
            new Entry[] { new(F, 0f, 0f) })),
        new Layout("352", "3-5-2", Join(
            new Entry[] { new(D, -16f, 6.5f), new(D, -17f, 0f), new(D, -16f, -6.5f) },
            new Entry[] { new(M, -6f, 12.5f), new(M, -7.5f, 5f), new(M, -10.5f, 0f), new(M, -7.5f, -5f), new(M, -6f, -12.5f) },
            new Entry[] { new(F, 0f, 3.5f), new(F, 0f, -3.5f) })),
        new Layout("532", "5-3-2", Join(
            new Entry[] { new(D, -13f, 12f), new(D, -16f, 6f), new(D, -17f, 0f), new(D, -16f, -6f), new(D, -13f, -12f) },
            new Entry[] { new(M, -7f, 6.5f), new(M, -8.5f, 0f), new(M, -7f, -6.5f) },
            new Entry[] { new(F, 0f, 4f), new(F, 0f, -4f) })),
        new Layout("451", "4-5-1", Join(BackFour(),
            new Entry[] { new(M, -6f, 11.5f), new(M, -7.5f, 4.5f), new(M, -10.5f, 0f), new(M, -7.5f, -4.5f), new(M, -6f, -11.5f) },
            new Entry[] { new(F, 0f, 0f) })),
    };

    /// <summary>
    /// The keeper first, then forwards, defenders and midfielders in turn: a team of fewer than
    /// eleven counts only the first entries, so any prefix keeps every line manned.
    /// </summary>
    static Entry[] Join(Entry[] defenders, Entry[] midfielders, Entry[] forwards)
    {
        var order = new List<Entry>(11) { keeper };
        int d = 0, m = 0, f = 0;
        while (d < defenders.Length || m < midfielders.Length || f < forwards.Length)
        {
            if (f < forwards.Length) order.Add(forwards[f++]);
            if (d < defenders.Length) order.Add(defenders[d++]);
            if (m < midfielders.Length) order.Add(midfielders[m++]);
        }
        return order.ToArray();
    }

    public static Layout? Find(string? id)
    {
        if (string.IsNullOrEmpty(id)) return null;
        foreach (var l in All)
            if (string.Equals(l.id, id, StringComparison.OrdinalIgnoreCase)) return l;
        return null;
    }

    /// <summary>Adds the formation manager with the whole catalogue to the scene being built.</summary>
    public static PtFormationManager AddManager(Transform? parent = null)
    {
        var root = new SceneObject(objectName, parent);
        var formations = new PtFormation?[All.Count];
        for (int i = 0; i < All.Count; i++) formations[i] = Build(All[i], root.Transform);
        var manager = root.AddComponent<PtFormationManager>();
        manager.formations = formations;
        return manager;
    }

    static PtFormation Build(Layout layout, Transform parent)
    {
        var obj = new SceneObject(layout.displayName, parent);
        var formation = obj.AddComponent<PtFormation>();
        formation.id = layout.id;
        formation.displayName = layout.displayName;
        var entries = new PtFormationPlayer?[layout.entries.Length];
        for (int i = 0; i < entries.Length; i++)
        {
            var e = layout.entries[i];
            var child = new SceneObject(e.position + " " + i, obj.Transform);
            child.Transform.LocalPosition = new Vector3(e.x, 0, e.z);
            var entry = child.AddComponent<PtFormationPlayer>();
            entry.position = e.position;
            entries[i] = entry;
        }
        formation.players = entries;
        return formation;
    }
}

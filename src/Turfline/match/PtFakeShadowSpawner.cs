using Turfline.Platform;

namespace Turfline.Match;

/// <summary>
/// Gives every footballer of the match a shadow from <see cref="shadowTemplate"/> unless it
/// already has one of its own. It looks whenever the match changes state, which is when teams
/// appear and footballers are placed, so nothing is searched per frame.
/// </summary>
public sealed class PtFakeShadowSpawner : Behaviour
{
    public SceneObject? shadowTemplate;
    public PtMatch? match;
    readonly PtMatchStateSubscription stateChanges;

    public PtFakeShadowSpawner() => stateChanges = new PtMatchStateSubscription(_ => AttachMissing());

    protected internal override void Start() => FindMatch();

    void FindMatch()
    {
        if (!PtMatchReady.TryGet(this, nameof(FindMatch), out var m)) return;
        match = m;
        Subscribe();
        AttachMissing();
    }

    protected internal override void OnEnable() => Subscribe();
    protected internal override void OnDisable() => Unsubscribe();

    protected internal override void OnDestroy()
    {
        Unsubscribe();
        match = null;
    }

    void Subscribe() => stateChanges.Add(match);

    void Unsubscribe() => stateChanges.Remove();

    /// <summary>Attaches a shadow to each footballer that has none; returns how many were made.</summary>
    public int AttachMissing()
    {
        if (match == null || shadowTemplate == null) return 0;
        int made = 0;
        var teams = match.teams;
        for (int t = 0; t < teams.Length; t++)
        {
            var players = teams[t]?.players;
            if (players == null) continue;
            for (int i = 0; i < players.Count; i++)
            {
                var p = players[i];
                if (p == null || p.IsDestroyed || PtFakeShadow.FindFor(p) != null) continue;
                if (PtFakeShadow.Attach(p, shadowTemplate) != null) made++;
            }
        }
        return made;
    }
}

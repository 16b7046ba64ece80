/*
 * Carries one side from creation to teardown. Awake makes the pool holder and the chaser lists;
 * PostStart returns early until match, pitch and ball can be had, then settles difficulty, skills
 * and squad in that order and finishes with ResetMe. SetFormation rebuilds the squad by parking
 * the current footballers in poolPlayers, and SpawnPlayer draws on that pool before it creates
 * anybody new. Formation entries and footballers point at one another by index (linkedToPlayer and
 * formationIndex), so reordering players after a spawn breaks the link. The lists can be null
 * before the first spawn and after CleanUp.
 */
using System.Numerics;
using Turfline.Platform;

namespace Turfline.Teams;

/// <summary>
/// One side in a match. It spawns its footballers from its player templates to fit a formation,
/// keeps per-frame knowledge about them (nearest to the ball, furthest forward, pass receiver)
/// that the AI and the human controls keep asking for, records which footballer a person steers,
/// keeps the two chaser registers, and lines the squad up for every restart.
/// </summary>
[Play]
public partial class PtTeam : Behaviour
{
    /// <summary>
    /// SetFormation clamps the pitch's side size with this and the next value: a pitch asking for 3
    /// gets 4, one asking for 15 gets 11.
    /// </summary>
    public const int minPlayers = 4;
    public const int maxPlayers = 11;
    public const int maxMarkedByPlayers = 1;
    public const float defaultBallerPredatorDelayTime = 1.0f;

    /// <summary>
    /// Random picks tried per footballer before SpawnPlayersFromList stops relying on chance and
    /// walks the templates in order.
    /// </summary>
    const int spawnTries = 10;

    // ------------------------------------------------------------------ template values
    public string id = "";
    public string teamName = "", preferredName = "", shortName = "", name3Letters = "";
    public string homeFieldId = "";
    public Color miniMapColour = new(0.5f, 0.5f, 0.5f, 1f);
    /// <summary>The same team in its second kit, worn when the shirts clash (empty: none), and that kit's shirt.</summary>
    public string secondKitResource = "";
    public Color secondKitShirt;
    /// <summary>Flags the HUD and in-match panels show.</summary>
    public Texture? hudIcon, resultIcon, halfTimeIcon;
    public Texture?[] matchIcon = Array.Empty<Texture?>();
    /// <summary>
    /// Null entries are skipped. An empty array makes SetFormation stop before it touches the
    /// current squad.
    /// </summary>
    public PtPlayer?[] playerTemplates = Array.Empty<PtPlayer?>();

    // ------------------------------------------------------------------ run-time values
    public PtMatch? match;
    public PtFieldProperties? field;
    public PtBall? ball;
    public int index;
    /// <summary>
    /// Negative means the computer plays this side; zero or more is the index of the person
    /// steering it. IsUserControlled and IsAiControlled test nothing but the sign.
    /// </summary>
    public int userControlIndex = -1;
    public PtInput.inputTypes inputType = PtInput.inputTypes.ai;
    public PtPlayer? controlPlayer;
    public float controlPlayerChangeTime;
    public int score;
    public PtTeamSkills? skills;
    public int difficulty;
    public PtTeam? otherTeam;
    /// <summary>
    /// Positive means attacking towards +x. Line-ups multiply distances by it, so a magnitude other
    /// than 1 would also change how far the kick-off pair stand from the ball.
    /// </summary>
    public float playDirection = 1;
    public float originalPlayDirection = 1;
    public PtFormation? formation;
    /// <summary>
    /// Starting capacity for the lists made on demand, worked out in SetFormation. It does not
    /// limit how many footballers can be added.
    /// </summary>
    public int maxPlayersInList = maxPlayers;
    /// <summary>
    /// Null while there is no squad: ClearPlayers drops the list and AddPlayer makes a new one when
    /// needed.
    /// </summary>
    public List<PtPlayer>? players;
    /// <summary>
    /// Footballers parked by ClearPlayers(true) until TakeFromPool wants them; null until the first
    /// parking.
    /// </summary>
    public List<PtPlayer>? poolPlayers;
    public SceneObject? poolHolder;
    public PtPlayer? goalKeeper;
    /// <summary>
    /// Holds no duplicates, because AddBallPredator checks before adding. The ballerPredators
    /// register follows the same rule.
    /// </summary>
    public List<PtPlayer>? ballPredators;
    public float ballPredatorDelayTime;
    public List<PtPlayer>? ballerPredators;
    public float ballerPredatorDelayTime;
    /// <summary>
    /// Can exceed the register's length, since removing a chaser does not lower it. Read it through
    /// BallerPredatorsMovingCount, which caps it.
    /// </summary>
    public int ballerPredatorsMovingCount;
    /// <summary>
    /// Stored results, not live searches. ResetMe nulls them and PositionPlayers calls
    /// UpdateNearestPlayers after moving the squad, so test for null before use.
    /// </summary>
    public PtPlayer? nearestPlayerToBall, nearestHumanPlayerToBall, nearestAiPlayerToBall, nearestUnhurtAiPlayerToBall,
        nearestNonGoalkeeperToBall, foremostPlayer, secondForemostPlayer;
    public PtPlayer? potentialPassPlayer;
    public bool selectReceiverAfterPass;
    public PtPlayer? passPlayer, prevPassPlayer, lastPassPlayer;
    /// <summary>
    /// A squared ground distance, seeded by SetPassPlayer with the distance when the receiver is
    /// named. Compare it with squared values.
    /// </summary>
    public float passPlayerMinBallDistanceSquared;
    public float passPlayerBallDistanceIncreaseTime;
    public bool predictPass;
    public float delayAiUpdateTime;
    public int opponentPassesSinceLastSlide;
    public float delaySlidingTime;
    public float updateMousePassPlayerTime;

    // Template lists of the last squad spawn, kept so a formation change allocates no new lists.
    readonly List<PtPlayer> goalkeeperTemplates = new(), forwardTemplates = new(),
        midfielderTemplates = new(), defenderTemplates = new();

    // ------------------------------------------------------------------ properties
    public int Index { get => index; set => index = value; }
    public int UserControlIndex { get => userControlIndex; set => userControlIndex = value; }
    public bool IsUserControlled => userControlIndex >= 0;
    public bool IsAiControlled => userControlIndex < 0;
    public float ControlPlayerChangeTime => controlPlayerChangeTime;
    public int Score { get => score; set => score = value; }
    public PtTeamSkills? Skills => skills;
    public int Difficulty => difficulty;
    public PtTeam? OtherTeam { get => otherTeam; set => otherTeam = value; }
    public float PlayDirection { get => playDirection; set => playDirection = value; }
    public float OriginalPlayDirection { get => originalPlayDirection; set => originalPlayDirection = value; }
    public PtFormation? Formation { get => formation; set => formation = value; }
    public List<PtPlayer>? Players => players;
    public PtPlayer? GoalKeeper { get => goalKeeper; set => goalKeeper = value; }
    public PtPlayer? NearestPlayerToBall => nearestPlayerToBall;
    public PtPlayer? NearestHumanPlayerToBall => nearestHumanPlayerToBall;
    public PtPlayer? NearestAiPlayerToBall => nearestAiPlayerToBall;
    public PtPlayer? NearestUnhurtAiPlayerToBall => nearestUnhurtAiPlayerToBall;
    public PtPlayer? NearestNonGoalkeeperToBall => nearestNonGoalkeeperToBall;
    public PtPlayer? ForemostPlayer => foremostPlayer;
    public PtPlayer? SecondForemostPlayer => secondForemostPlayer;
    public PtPlayer? PotentialPassPlayer => potentialPassPlayer;
    public bool SelectReceiverAfterPass { get => selectReceiverAfterPass; set => selectReceiverAfterPass = value; }
    public PtPlayer? PassPlayer => passPlayer;
    public PtPlayer? PrevPassPlayer => prevPassPlayer;
    public PtPlayer? LastPassPlayer { get => lastPassPlayer; set => lastPassPlayer = value; }
    public float PassPlayerMinBallDistanceSquared { get => passPlayerMinBallDistanceSquared; set => passPlayerMinBallDistanceSquared = value; }
    public float PassPlayerBallDistanceIncreaseTime { get => passPlayerBallDistanceIncreaseTime; set => passPlayerBallDistanceIncreaseTime = value; }
    public bool PredictPass { get => predictPass; set => predictPass = value; }
    public float DelayAiUpdateTime { get => delayAiUpdateTime; set => delayAiUpdateTime = value; }
    public int OpponentPassesSinceLastSlide { get => opponentPassesSinceLastSlide; set => opponentPassesSinceLastSlide = value; }
    public float BallPredatorDelayTime { get => ballPredatorDelayTime; set => ballPredatorDelayTime = value; }
    public float BallerPredatorDelayTime { get => ballerPredatorDelayTime; set => ballerPredatorDelayTime = value; }
    public int BallPredatorsCount => ballPredators?.Count ?? 0;
    public int BallerPredatorsCount => ballerPredators?.Count ?? 0;
    /// <summary>
    /// Capped because RemoveBallerPredator and StopAllBallerPredators leave the counter alone: with
    /// a counter of 3 and two chasers left this gives 2, and with an empty register 0.
    /// </summary>
    public int BallerPredatorsMovingCount =>
        ballerPredators == null ? 0 : Math.Min(ballerPredatorsMovingCount, ballerPredators.Count);

    /// <summary>
    /// The value is stored before the input manager hears of it, and the notice goes out even when
    /// the value is unchanged. With no manager the value is just stored; PostStart sends the notice
    /// itself once it can run.
    /// </summary>
    public PtInput.inputTypes InputType
    {
        get => inputType;
        set
        {
            inputType = value;
            PtMatchInputManager.Instance?.OnUserInputChanged(userControlIndex, inputType, this);
        }
    }

    /// <summary>
    /// Assigning stamps the change time, even for null or for the same footballer. ResetMe and
    /// CleanUp write the field directly and so leave the time as it was.
    /// </summary>
    public PtPlayer? ControlPlayer
    {
        get => controlPlayer;
        set
        {
            controlPlayer = value;
            controlPlayerChangeTime = GameTime.Time;
        }
    }

    /// <summary>A live team from a team template; null for a null template.</summary>
    public static PtTeam? CreateTeam(PtTeam? template) => template == null ? null : Engine.Instantiate(template);

    // ================================================================== life cycle

    protected internal override void Awake()
    {
        // The neutral local transform means the holder adds no offset, turn or scale of its own to
        // the team's. It is inactive, like the footballers ClearPlayers hangs under it.
        var pool = new SceneObject("Pool", Transform);
        pool.Transform.LocalPosition = Vector3.Zero;
        pool.Transform.LocalRotation = Quaternion.Identity;
        pool.Transform.LocalScale = Vector3.One;
        pool.SetActive(false);
        poolHolder = pool;
        // Made up front: the first chase of a match must not allocate.
        ballPredators = new List<PtPlayer>(maxPlayers);
        ballerPredators = new List<PtPlayer>(maxPlayers);
    }

    protected internal override void Start() => PostStart();

    /// <summary>
    /// Nothing below the readiness test runs until it succeeds, so until then match, field, ball
    /// and players are unset and readers of this team must cope with null.
    /// </summary>
    void PostStart()
    {
        // The match waits for the players a team makes here, so a team waits only for the load, the pitch and the ball.
        if (!PtMatchReady.TryGet(this, nameof(PostStart), out var m, withPlayers: false,
                also: PtFieldProperties.Instance != null && PtBall.Instance != null)) return;
        match = m;
        field = PtFieldProperties.Instance;
        ball = PtBall.Instance;
        // Stays 0 without an input manager. It is settled before SelectSkills, which hands the
        // whole team to PtTeamSkills.SelectFor, so a selection that reads the difficulty sees the
        // final value.
        difficulty = 0;
        if (PtMatchInputManager.Instance is { } inputManager)
        {
            inputManager.OnUserInputChanged(userControlIndex, inputType, this);
            difficulty = ChooseDifficulty(m);
        }
        SelectSkills();
        SetFormationAtKickOff(true);
        // Runs after the spawn so that ClearPlayersGrid inside it reaches the new footballers;
        // with players still null it would do nothing.
        ResetMe();
        OnPostStartDone();
    }

    /// <summary>
    /// Outside a tournament a side gets the match's level, unless both sides are the computer's. In
    /// a tournament a person's side gets the match's level, while a computer side gets tournamentAi
    /// from its own stats, or 0 when it has none.
    /// </summary>
    int ChooseDifficulty(PtMatch m)
    {
        if (m.matchType != PtMatch.matchTypes.tournament)
        {
            // A spectated friendly gives each computer side its own level up to the chosen one.
            bool spectated = m.leftTeam != null && m.rightTeam != null &&
                             m.leftTeam.IsAiControlled && m.rightTeam.IsAiControlled;
            // The integer Range excludes its upper bound, hence the + 1: a match difficulty of 3
            // can give 0, 1, 2 or 3. The two sides roll separately, so their levels may differ.
            return spectated ? Rng.Range(0, m.difficulty + 1) : m.difficulty;
        }
        if (IsUserControlled) return m.difficulty;
        return PtTeamStats.GetTeamStats(id)?.tournamentAi ?? 0;
    }

    /// <summary>
    /// Hook for subclasses, called once the squad is spawned and the run-time values are reset.
    /// </summary>
    public virtual void OnPostStartDone() { }

    /// <summary>
    /// Forgets what belongs to the current run of play, meaning chasers, receivers, nearest
    /// footballers and timers. Squad, goalkeeper, formation, skills, score and play direction are
    /// kept.
    /// </summary>
    public virtual void ResetMe()
    {
        controlPlayer = null;
        nearestPlayerToBall = nearestHumanPlayerToBall = nearestAiPlayerToBall = nearestUnhurtAiPlayerToBall = null;
        nearestNonGoalkeeperToBall = foremostPlayer = secondForemostPlayer = null;
        potentialPassPlayer = passPlayer = prevPassPlayer = lastPassPlayer = null;
        selectReceiverAfterPass = false;
        passPlayerMinBallDistanceSquared = 0;
        passPlayerBallDistanceIncreaseTime = 0;
        delaySlidingTime = 0;
        updateMousePassPlayerTime = 0;
        delayAiUpdateTime = 0;
        opponentPassesSinceLastSlide = 0;
        ClearBallPredators();
        ClearBallerPredators();
        ballPredatorDelayTime = 0;
        ballerPredatorDelayTime = 0;
        ClearPlayersGrid();
    }

    protected internal override void OnDestroy() => CleanUp();

    /// <summary>
    /// Lets go of references without destroying footballers. The chaser registers are emptied
    /// before they are nulled, so a caller still holding one sees it empty; the count properties
    /// then return 0.
    /// </summary>
    public virtual void CleanUp()
    {
        match = null;
        field = null;
        ball = null;
        formation = null;
        otherTeam = null;
        controlPlayer = goalKeeper = null;
        nearestPlayerToBall = nearestHumanPlayerToBall = nearestAiPlayerToBall = nearestUnhurtAiPlayerToBall = null;
        nearestNonGoalkeeperToBall = foremostPlayer = secondForemostPlayer = null;
        potentialPassPlayer = passPlayer = prevPassPlayer = lastPassPlayer = null;
        // False because parking would be pointless here: the pool itself is emptied on the next
        // line.
        ClearPlayers(false);
        ClearPoolPlayers();
        ClearBallPredators();
        ClearBallerPredators();
        ballPredators = null;
        ballerPredators = null;
    }

    public virtual void SelectSkills() => skills = PtTeamSkills.SelectFor(this);

    /// <summary>
    /// Gives the first non-empty name in this order: with teamName and preferredName empty and
    /// shortName "Reds", the result is "Reds". The scene object's name is the last resort.
    /// </summary>
    public string GetAnyName()
    {
        if (!string.IsNullOrEmpty(teamName)) return teamName;
        if (!string.IsNullOrEmpty(preferredName)) return preferredName;
        if (!string.IsNullOrEmpty(shortName)) return shortName;
        if (!string.IsNullOrEmpty(name3Letters)) return name3Letters;
        return SceneObject.name;
    }

    /// <summary>
    /// Later calls change playDirection alone, so originalPlayDirection still tells which way the
    /// side faced when the match began.
    /// </summary>
    public virtual void SetPlayDirection(float direction, bool isStartOfMatch)
    {
        playDirection = direction;
        if (isStartOfMatch) originalPlayDirection = direction;
    }

    // ================================================================== formation and squad

    /// <summary>
    /// The first call (post-start) picks the formation and spawns the squad; before each later
    /// kick-off a computer team whose skills allow it switches to another formation.
    /// </summary>
    public virtual void SetFormationAtKickOff(bool firstTime)
    {
        var manager = PtFormationManager.Instance;
        // The first call must still produce a squad, so SetFormation(null) runs with no formation
        // and fills the outfield from whatever positions the templates offer. Later calls leave
        // the squad as it is.
        if (manager == null)
        {
            if (firstTime) SetFormation(null);
            return;
        }
        if (IsAiControlled)
        {
            // Without a skill set the computer keeps its formation rather than guess.
            if (!firstTime && skills?.ai.canChangeFormationAtKickOff != true) return;
            // The first call gets here whatever the skills allow, because the side has no squad
            // yet.
            SetFormation(manager.GetRandomFormation(formation?.id));
            return;
        }
        // A person's formation is settled by the first call; later kick-offs leave it alone.
        if (!firstTime) return;
        // The setup is asked for sides 0 and 1. Another index, a missing match or no stored choice
        // ends in a random formation.
        var chosen = index is 0 or 1 ? match?.setup.Formation(index) : null;
        SetFormation(chosen != null ? manager.GetFormation(chosen) : manager.GetRandomFormation(null));
    }

    /// <summary>Respawns the squad for <paramref name="newFormation"/> (a random one when null), reusing pooled footballers.</summary>
    public virtual void SetFormation(PtFormation? newFormation)
    {
        // The order matters: sort the templates by position, park the old squad, spawn the keeper
        // and the formation's lines, fill the gaps, then link footballers to entries. If spawning
        // came before parking, the old squad would not be in the pool to reuse and would still
        // occupy the list.
        var manager = PtFormationManager.Instance;
        if (newFormation == null && manager != null) newFormation = manager.GetRandomFormation(null);

        goalkeeperTemplates.Clear();
        forwardTemplates.Clear();
        midfielderTemplates.Clear();
        defenderTemplates.Clear();
        // Counts pairs of template and position, so a template listing both defender and
        // midfielder goes into two lists and counts twice.
        int entries = 0;
        foreach (var t in playerTemplates)
        {
            if (t == null) continue;
            foreach (var pp in t.positionProperties)
            {
                if (pp == null) continue;
                var list = TemplateList(pp.position);
                if (list == null) continue;
                list.Add(t);
                entries++;
            }
        }

        formation = newFormation;
        // With no templates the new formation is recorded but the old squad stays, since clearing
        // it would leave nobody to take its place.
        if (playerTemplates.Length == 0) return;

        ClearPlayers(true);

        var f = field ?? PtFieldProperties.Instance;
        // An unknown pitch counts as 11 a side.
        int n = Math.Clamp(f?.NumPlayersPerSide ?? maxPlayers, minPlayers, maxPlayers);
        // In practice the computer's side is its keeper and two defenders.
        bool practiceSide = match != null && match.setup.Kind == MatchKind.practice && !IsUserControlled;
        // Set after the clamp, so the lower limit of 4 does not enlarge a practice side. The 1 is
        // the keeper.
        if (practiceSide) n = PtPractice.computerOutfield + 1;
        // Amounts to the template count but at least 11. With 16 templates, one of them in two
        // position lists, entries is 17 and the capacity below becomes 17 + 2 = 19.
        int l = playerTemplates.Length >= 12 ? playerTemplates.Length : 11;
        maxPlayersInList = Math.Max(Math.Max(l, n), entries) + 2;

        // The keeper comes first and counts towards n, which is why the tally of formation entries
        // below passes over goalkeepers.
        int spawned = goalkeeperTemplates.Count > 0
            ? SpawnPlayersFromList(goalkeeperTemplates, 1, PtPlayer.positions.goalkeeper)
            : 0;

        var entryList = formation?.players;
        if (entryList is { Length: > 0 })
        {
            int forwards = 0, midfielders = 0, defenders = 0;
            // A small side uses the front of the formation: with n = 7 and eleven entries, the
            // first seven decide how many defenders, midfielders and forwards are wanted.
            int count = Math.Min(n, entryList.Length);
            for (int i = 0; i < count; i++)
            {
                var e = entryList[i];
                if (e == null) continue;
                // Frees the entry from the previous squad, or the linking loop at the end would
                // treat it as taken.
                e.linkedToPlayer = -1;
                switch (e.position)
                {
                    case PtPlayer.positions.forward: forwards++; break;
                    case PtPlayer.positions.midfielder: midfielders++; break;
                    case PtPlayer.positions.defender: defenders++; break;
                }
            }
            // Replaces the tally after the loop, because the loop's unlinking is needed for a
            // practice side as well.
            if (practiceSide) (forwards, midfielders, defenders) = (0, 0, PtPractice.computerOutfield);
            if (defenders > 0 && defenderTemplates.Count > 0)
                spawned += SpawnPlayersFromList(defenderTemplates, defenders, PtPlayer.positions.defender);
            if (midfielders > 0 && midfielderTemplates.Count > 0)
                spawned += SpawnPlayersFromList(midfielderTemplates, midfielders, PtPlayer.positions.midfielder);
            if (forwards > 0 && forwardTemplates.Count > 0)
                spawned += SpawnPlayersFromList(forwardTemplates, forwards, PtPlayer.positions.forward);
        }

        // Places still open because the formation was missing or short, or a line had no
        // templates. With n = 7, one keeper, three defenders and two midfielders spawned but no
        // forward template, one round is left. A failed spawn uses up its round, so the loop ends.
        int rounds = n - spawned;
        for (int r = 0; r < rounds; r++)
        {
            var position = FillUpPosition();
            // No outfield templates exist, so further rounds could not add anybody.
            if (position == null) break;
            SpawnPlayersFromList(TemplateList(position.Value), 1, position.Value);
        }

        // Must come before the linking below, which matches on position: a footballer turned
        // keeper afterwards would hold an outfield entry.
        if (goalKeeper == null && players is { Count: > 0 }) players[0].Position = PtPlayer.positions.goalkeeper;

        if (entryList is { Length: > 0 } && players != null)
            for (int i = 0; i < players.Count; i++)
            {
                var p = players[i];
                if (p == null) continue;
                // A footballer takes the first unlinked entry of its own position. With defender
                // entries at 1, 2 and 3, the first defender in the list gets formationIndex 1 and
                // the second gets 2. TryGetFormationPosition later reads that index to find the
                // kick-off place.
                for (int k = 0; k < entryList.Length; k++)
                {
                    var e = entryList[k];
                    if (e == null || e.linkedToPlayer >= 0 || e.position != p.position) continue;
                    e.linkedToPlayer = i;
                    p.formationIndex = k;
                    break;
                }
            }
    }

    List<PtPlayer>? TemplateList(PtPlayer.positions position) => position switch
    {
        PtPlayer.positions.goalkeeper => goalkeeperTemplates,
        PtPlayer.positions.forward => forwardTemplates,
        PtPlayer.positions.midfielder => midfielderTemplates,
        PtPlayer.positions.defender => defenderTemplates,
        _ => null,
    };

    // The position of one more footballer when the formation leaves places to fill.
    PtPlayer.positions? FillUpPosition()
    {
        // Positions that have templates share the chance equally: a third apiece for three, a half
        // apiece for two. Goalkeepers are not considered, and null tells SetFormation to stop
        // filling.
        bool fw = forwardTemplates.Count > 0, mf = midfielderTemplates.Count > 0, df = defenderTemplates.Count > 0;
        if (fw && mf && df)
            return Rng.Range(0, 3) switch
            {
                0 => PtPlayer.positions.forward,
                1 => PtPlayer.positions.midfielder,
                _ => PtPlayer.positions.defender,
            };
        if (fw && mf) return Rng.Range(0, 2) == 1 ? PtPlayer.positions.midfielder : PtPlayer.positions.forward;
        if (fw && df) return Rng.Range(0, 2) == 1 ? PtPlayer.positions.defender : PtPlayer.positions.forward;
        if (mf && df) return Rng.Range(0, 2) == 1 ? PtPlayer.positions.defender : PtPlayer.positions.midfielder;
        if (fw) return PtPlayer.positions.forward;
        if (mf) return PtPlayer.positions.midfielder;
        if (df) return PtPlayer.positions.defender;
        return null;
    }

    /// <summary>Spawns up to <paramref name="max"/> footballers for <paramref name="position"/> from random templates of the list.</summary>
    public virtual int SpawnPlayersFromList(List<PtPlayer>? templates, int max, PtPlayer.positions position)
    {
        if (templates == null || templates.Count == 0 || max <= 0) return 0;
        int spawned = 0;
        for (int i = 0; i < max; i++)
        {
            // Random picks may repeat a template, so one template can supply several footballers.
            // If ten picks fail, the ordered pass tries the templates one by one, and the place
            // stays empty just when that fails too. The caller learns of it through the lower
            // count.
            PtPlayer? player = null;
            for (int tries = 0; tries < spawnTries && player == null; tries++)
                player = SpawnPlayer(templates[Rng.Range(0, templates.Count)], position);
            for (int k = 0; k < templates.Count && player == null; k++)
                player = SpawnPlayer(templates[k], position);
            if (player != null) spawned++;
        }
        return spawned;
    }

    /// <summary>A footballer for <paramref name="position"/>: a pooled one of the same id, else any pooled one that can play it, else a new one.</summary>
    public virtual PtPlayer? SpawnPlayer(PtPlayer? template, PtPlayer.positions position)
    {
        // Without a pitch nothing is spawned, and SpawnPlayersFromList then reports 0.
        if ((field ?? PtFieldProperties.Instance) == null || template == null) return null;
        var player = TakeFromPool(template, position);
        player ??= PtPlayer.CreatePlayer(template);
        if (player == null) return null;
        player.Team = this;
        player.OtherTeam = otherTeam;
        player.Position = position;
        // Looked up after Team is assigned, as this method does not add to the list itself. The
        // index is -1 if the footballer is not registered by then.
        player.Index = players != null ? players.IndexOf(player) : -1;
        return player;
    }

    PtPlayer? TakeFromPool(PtPlayer template, PtPlayer.positions position)
    {
        var pool = poolPlayers;
        if (pool == null || pool.Count == 0) return null;
        // Two passes, and the second is skipped once the first has a hit. A match on id brings
        // back the same footballer; a match on position may return somebody with a different id
        // from the template's.
        int found = -1;
        for (int i = 0; i < pool.Count && found < 0; i++)
            if (pool[i] != null && pool[i].id == template.id) found = i;
        for (int i = 0; i < pool.Count && found < 0; i++)
            if (pool[i] != null && pool[i].CanPlayPosition(position)) found = i;
        if (found < 0) return null;
        var player = pool[found];
        // Taken out of the pool before use, so the next spawn cannot hand out the same footballer
        // twice.
        pool.RemoveAt(found);
        player.SceneObject.SetActive(true);
        // The reset happens here, before SpawnPlayer writes team, position and index, so those are
        // the values that last.
        player.ResetMe();
        return player;
    }

    /// <summary>Empties the footballer list; pooled footballers are parked, inactive, for the next formation.</summary>
    public virtual void ClearPlayers(bool moveThemToPool)
    {
        if (players == null) return;
        if (moveThemToPool)
        {
            // The pool outlives the players list and collects footballers over several formation
            // changes. Parking switches them off, and TakeFromPool switches them on again.
            poolPlayers ??= new List<PtPlayer>(maxPlayersInList);
            foreach (var p in players)
            {
                if (p == null) continue;
                poolPlayers.Add(p);
                p.SceneObject.SetActive(false);
                if (poolHolder != null) p.Transform.SetParent(poolHolder.Transform, true);
                // A parked keeper must not stay the team's keeper: the next squad names its own.
                if (p == goalKeeper) goalKeeper = null;
            }
        }
        players.Clear();
        // Dropped rather than just emptied, so the next AddPlayer builds a list with the capacity
        // SetFormation has worked out for the new squad.
        players = null;
    }

    public virtual void ClearPoolPlayers()
    {
        poolPlayers?.Clear();
        poolPlayers = null;
    }

    /// <summary>Registers a footballer with the team; true when it is (or already was) in the list.</summary>
    public virtual bool AddPlayer(PtPlayer? player)
    {
        if (player == null) return false;
        players ??= new List<PtPlayer>(maxPlayersInList);
        // Registering twice is harmless: the second call returns true without changing parent or
        // input again.
        if (players.Contains(player)) return true;
        player.Transform.SetParent(Transform, true);
        var input = player.input;
        if (input != null)
        {
            input.team = this;
            // Copies the input type as it stands at registration. The InputType setter does not
            // walk the squad; it tells the input manager instead.
            input.type = inputType;
        }
        players.Add(player);
        return true;
    }

    public virtual void ClearPlayersGrid()
    {
        if (players == null) return;
        foreach (var p in players) p?.ClearGrid();
    }

    public virtual PtPlayer? GetFirstPlayer(PtPlayer.positions position, PtPlayer? excludePlayer)
    {
        // List order decides, so repeated calls give the same footballer while the squad is
        // unchanged. A null excludePlayer rules nobody out; the kick-off line-up passes the taker
        // here to find a partner.
        if (players == null) return null;
        for (int i = 0; i < players.Count; i++)
        {
            var p = players[i];
            if (p != null && p.position == position && p != excludePlayer) return p;
        }
        return null;
    }

    public virtual PtPlayer? GetFirstPlayer() => players is { Count: > 0 } ? players[0] : null;

    // ================================================================== passes and chasers

    /// <summary>Records the footballer a pass is travelling to (or none).</summary>
    public virtual void SetPassPlayer(PtPlayer? player, bool clearPrevPassPlayer)
    {
        // The previous receiver is replaced only by a real one. Starting with A, a call with B
        // gives prev A; a call with null gives prev B; a later call with C keeps prev B, because
        // passPlayer was null in between.
        if (clearPrevPassPlayer) prevPassPlayer = null;
        else if (passPlayer != null) prevPassPlayer = passPlayer;
        passPlayer = player;
        selectReceiverAfterPass = false;
        // Clearing the receiver ends here, so lastPassPlayer and the distance values keep what the
        // last real pass left in them.
        if (player == null) return;
        player.StopMoving(clearTargetPos: true, clearTargetObject: true, clearMarkPlayer: true, horizontalOnly: true);
        var b = ball ?? PtBall.Instance;
        if (b != null) player.RotateToObject(b.SceneObject);
        player.cannotTouchBallTimer = 0;
        lastPassPlayer = player;
        // The starting value against which the ball's approach can be measured; 0 when there is no
        // ball.
        passPlayerMinBallDistanceSquared = b != null ? GroundDistanceSquared(player.Transform.Position, b.Transform.Position) : 0;
        passPlayerBallDistanceIncreaseTime = 0;
    }

    /// <summary>
    /// Empties the register without telling the footballers. StopAllBallPredators also ends their
    /// chase.
    /// </summary>
    public virtual void ClearBallPredators() => ballPredators?.Clear();

    public virtual void AddBallPredator(PtPlayer? player)
    {
        if (player == null) return;
        // Needed again after CleanUp has nulled the register that Awake made.
        ballPredators ??= new List<PtPlayer>(players is { Count: > 0 } ? players.Count : maxPlayersInList);
        if (!ballPredators.Contains(player)) ballPredators.Add(player);
    }

    public virtual void RemoveBallPredator(PtPlayer? player)
    {
        if (player != null) ballPredators?.Remove(player);
    }

    public virtual void StopAllBallPredators()
    {
        var list = ballPredators;
        if (list == null) return;
        // updateTeamList is false because the loop walks the very list a footballer would be
        // removed from: taking out index 0 would move index 1 down, and the loop would skip it.
        // The list is cleared in one go afterwards.
        for (int i = 0; i < list.Count; i++) list[i]?.SetBallPredator(isPredator: false, stopMoving: true, updateTeamList: false);
        list.Clear();
    }

    public virtual void ClearBallerPredators()
    {
        // The moving counter is zeroed together with the register, so the two agree again.
        ballerPredators?.Clear();
        ballerPredatorsMovingCount = 0;
    }

    public virtual void AddBallerPredator(PtPlayer? player)
    {
        if (player == null) return;
        ballerPredators ??= new List<PtPlayer>(players is { Count: > 0 } ? players.Count : maxPlayersInList);
        if (!ballerPredators.Contains(player)) ballerPredators.Add(player);
    }

    public virtual void RemoveBallerPredator(PtPlayer? player)
    {
        if (player != null) ballerPredators?.Remove(player);
    }

    public virtual void StopAllBallerPredators()
    {
        var list = ballerPredators;
        if (list == null) return;
        // As with the ball chasers, the list must not shrink during the loop.
        for (int i = 0; i < list.Count; i++) list[i]?.SetBallerPredator(isPredator: false, stopMoving: true, updateTeamList: false);
        list.Clear();
    }

    /// <summary>The goalkeeper caught the ball: everybody else who is not mid-action stops.</summary>
    public virtual void StopPlayersWhenGoalkeeperGetsBall()
    {
        if (players == null) return;
        // With no match the holder is null and nobody is exempt as holder.
        var holder = (match ?? PtMatch.Instance)?.ballPlayer;
        foreach (var p in players)
        {
            if (p == null || p == holder) continue;
            // Breaking into one of these actions would leave it half done, so such a footballer is
            // passed over and keeps its motion.
            if (p.state is PtPlayer.states.slideTackle or PtPlayer.states.falling or PtPlayer.states.bicycleKick || p.IsDiving)
                continue;
            p.StopMoving(clearTargetPos: true, clearTargetObject: true, clearMarkPlayer: true, horizontalOnly: true);
        }
    }

    public virtual void SetDelaySlidingTime(float time, bool allowLess)
    {
        // Without allowLess the delay can be raised but not cut: with 2 stored, a call with 1
        // changes nothing, while 1 with allowLess stores 1.
        if (allowLess || time > delaySlidingTime) delaySlidingTime = time;
    }

    public virtual float GetDelaySlidingTime() => delaySlidingTime;

    // ================================================================== person's footballer

    /// <summary>For a person's team: the footballer nearest to the ball becomes theirs, unless it is hurt or already steered.</summary>
    public virtual void MakeNearestPlayerToBallTheControlPlayer(bool includeGoalkeeper)
    {
        if (!IsUserControlled) return;
        // Three outcomes. A usable nearest footballer is taken, unless it is a keeper and keepers
        // are excluded. An excluded keeper falls through to the nearest outfield footballer. If
        // the nearest is missing, hurt or already steered, the outfield choice is tried when
        // keepers are excluded, and otherwise nothing changes.
        var nearest = nearestPlayerToBall;
        if (nearest != null && !nearest.IsUserControlled && !nearest.IsHurt)
        {
            if (nearest.position != PtPlayer.positions.goalkeeper || includeGoalkeeper)
            {
                PtMatchInputManager.SetControlPlayer(nearest, userControlIndex);
                return;
            }
        }
        else if (includeGoalkeeper) return;

        // Passes the same tests again, since this may be the very footballer just turned down.
        var outfield = nearestNonGoalkeeperToBall;
        if (outfield != null && !outfield.IsUserControlled && !outfield.IsHurt)
            PtMatchInputManager.SetControlPlayer(outfield, userControlIndex);
    }

    /// <summary>For a person's team: the goalkeeper who starts holding the ball becomes theirs.</summary>
    public virtual void MakeTheHoldPlayerTheControlPlayer(PtPlayer? player)
    {
        // An outfield holder is ignored, as is a keeper somebody already steers, so repeated calls
        // do not hand over control again.
        if (!IsUserControlled || player == null || player.position != PtPlayer.positions.goalkeeper ||
            player.IsUserControlled) return;
        PtMatchInputManager.SetControlPlayer(player, userControlIndex);
    }

    /// <summary>The first footballer of this team that <paramref name="player"/> touches, or null.</summary>
    public virtual PtPlayer? CollideWithPlayer(PtPlayer? player)
    {
        if (player == null || players == null) return null;
        for (int i = 0; i < players.Count; i++)
        {
            // The first hit in list order wins, which need not be the closest footballer.
            var f = players[i];
            if (f != null && player.CollideWithPlayer(f)) return f;
        }
        return null;
    }

    static float GroundDistanceSquared(Vector3 a, Vector3 b)
    {
        // Height is ignored and no root is taken: offsets of 3 in x and 4 in z give 25, whatever
        // the difference in y.
        float x = a.X - b.X, z = a.Z - b.Z;
        return x * x + z * z;
    }
}

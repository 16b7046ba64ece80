using System.Numerics;
using Turfline.Platform;

namespace Turfline;

/// <summary>
/// One side in a match: its identity, its footballers, which way it plays and its score.
/// The match gives it its index, person, input and direction during loading; the team spawns
/// its squad once the match has left loading and lines it up for every restart.
/// </summary>
public class PtTeam : Behaviour
{
    public const int minPlayers = 4;
    public const int maxPlayers = 11;

    /// <summary>How often the first-frame set-up retries while the match, pitch or ball are missing.</summary>
    const float postStartRetry = 0.1f;

    // Template values.
    public string id = "";
    public string teamName = "", preferredName = "", shortName = "", name3Letters = "", homeFieldId = "";
    public Color miniMapColour = new(0.5f, 0.5f, 0.5f, 1f);
    /// <summary>Flags of the HUD and the in-match panels.</summary>
    public Texture? hudIcon, resultIcon, halfTimeIcon;
    public Texture?[] matchIcon = Array.Empty<Texture?>();
    public PtPlayer?[] playerTemplates = Array.Empty<PtPlayer?>();

    // Run-time values.
    public PtMatch? match;
    public PtFieldProperties? field;
    public PtBall? ball;
    public int index;
    public int userControlIndex = -1;
    public PtInput.inputTypes inputType = PtInput.inputTypes.ai;
    public PtPlayer? controlPlayer;
    public float controlPlayerChangeTime;
    public int score;
    public int difficulty;
    public PtTeam? otherTeam;
    public float playDirection = 1;
    public float originalPlayDirection = 1;
    public int maxPlayersInList = maxPlayers;
    public List<PtPlayer>? players;
    public PtPlayer? goalKeeper;
    public List<PtPlayer>? ballPredators;
    public List<PtPlayer>? ballerPredators;
    public PtPlayer? passPlayer, prevPassPlayer, lastPassPlayer;
    /// <summary>The team-mate a pass would go to now (the HUD's pass arrow).</summary>
    public PtPlayer? potentialPassPlayer;
    public bool selectReceiverAfterPass;
    public float delayAiUpdateTime;
    public float delaySlidingTime;

    bool squadSpawned;

    public int Index { get => index; set => index = value; }
    public int UserControlIndex { get => userControlIndex; set => userControlIndex = value; }
    public bool IsUserControlled => userControlIndex >= 0;
    public bool IsAiControlled => userControlIndex < 0;
    public int Score { get => score; set => score = value; }
    public int Difficulty => difficulty;
    public PtTeam? OtherTeam { get => otherTeam; set => otherTeam = value; }
    public float PlayDirection { get => playDirection; set => playDirection = value; }
    public float OriginalPlayDirection { get => originalPlayDirection; set => originalPlayDirection = value; }
    public List<PtPlayer>? Players => players;
    public PtPlayer? GoalKeeper { get => goalKeeper; set => goalKeeper = value; }
    public PtPlayer? PassPlayer => passPlayer;
    public PtPlayer? PrevPassPlayer => prevPassPlayer;
    public PtPlayer? LastPassPlayer { get => lastPassPlayer; set => lastPassPlayer = value; }
    public float DelayAiUpdateTime { get => delayAiUpdateTime; set => delayAiUpdateTime = value; }
    public int BallPredatorsCount => ballPredators?.Count ?? 0;
    public int BallerPredatorsCount => ballerPredators?.Count ?? 0;

    public PtInput.inputTypes InputType
    {
        get => inputType;
        set => inputType = value;
    }

    public PtPlayer? ControlPlayer
    {
        get => controlPlayer;
        set
        {
            controlPlayer = value;
            controlPlayerChangeTime = GameTime.Time;
        }
    }

    protected internal override void Start() => PostStart();

    void PostStart()
    {
        var m = PtMatch.Instance;
        if (m == null || m.IsLoading(false) || PtFieldProperties.Instance == null || PtBall.Instance == null)
        {
            Invoke(nameof(PostStart), postStartRetry);
            return;
        }
        match = m;
        field = PtFieldProperties.Instance;
        ball = PtBall.Instance;
        difficulty = 0;
        if (PtMatchInputManager.Instance != null)
        {
            // A spectated friendly gives each computer side its own level up to the chosen one.
            bool spectated = m.leftTeam != null && m.rightTeam != null &&
                             m.leftTeam.IsAiControlled && m.rightTeam.IsAiControlled;
            difficulty = spectated ? Rng.Range(0, m.difficulty + 1) : m.difficulty;
        }
        SetFormationAtKickOff(true);
        ResetMe();
    }

    protected internal override void OnDestroy() => CleanUp();

    public void CleanUp()
    {
        match = null;
        field = null;
        ball = null;
        otherTeam = null;
        controlPlayer = goalKeeper = passPlayer = prevPassPlayer = lastPassPlayer = null;
        players?.Clear();
        players = null;
        ballPredators = null;
        ballerPredators = null;
    }

    public void ResetMe()
    {
        controlPlayer = passPlayer = prevPassPlayer = lastPassPlayer = null;
        selectReceiverAfterPass = false;
        delaySlidingTime = 0;
        delayAiUpdateTime = 0;
        ballPredators?.Clear();
        ballerPredators?.Clear();
        ClearPlayersGrid();
    }

    public string GetAnyName()
    {
        if (!string.IsNullOrEmpty(teamName)) return teamName;
        if (!string.IsNullOrEmpty(preferredName)) return preferredName;
        if (!string.IsNullOrEmpty(shortName)) return shortName;
        if (!string.IsNullOrEmpty(name3Letters)) return name3Letters;
        return SceneObject.name;
    }

    public void SetPlayDirection(float direction, bool isStartOfMatch)
    {
        playDirection = direction;
        if (isStartOfMatch) originalPlayDirection = direction;
    }

    /// <summary>Without formations the squad is spawned once, on the first call, and kept.</summary>
    public void SetFormationAtKickOff(bool firstTime)
    {
        if (!firstTime || squadSpawned) return;
        squadSpawned = true;
        SpawnSquad();
    }

    void SpawnSquad()
    {
        if (playerTemplates.Length == 0) return;
        int n = Math.Clamp(field != null ? field.NumPlayersPerSide : maxPlayers, minPlayers, maxPlayers);
        int outfield = n - 1;
        int defenders = (int)MathF.Round(outfield * 0.4f);
        int midfielders = (int)MathF.Round(outfield * 0.4f);
        int forwards = outfield - defenders - midfielders;
        if (forwards < 1 && midfielders > 1) { midfielders--; forwards++; }

        SpawnPlayers(PtPlayer.positions.goalkeeper, 1);
        SpawnPlayers(PtPlayer.positions.defender, defenders);
        SpawnPlayers(PtPlayer.positions.midfielder, midfielders);
        SpawnPlayers(PtPlayer.positions.forward, forwards);
        if (goalKeeper == null && players is { Count: > 0 }) players[0].Position = PtPlayer.positions.goalkeeper;
    }

    void SpawnPlayers(PtPlayer.positions position, int count)
    {
        PtPlayer? template = null;
        foreach (var t in playerTemplates)
            if (t != null && t.CanPlayPosition(position)) { template = t; break; }
        if (template == null)
            foreach (var t in playerTemplates)
                if (t != null) { template = t; break; }
        for (int i = 0; i < count; i++)
        {
            var player = PtPlayer.CreatePlayer(template);
            if (player == null) return;
            player.Team = this;
            player.OtherTeam = otherTeam;
            player.Position = position;
            player.Index = players?.IndexOf(player) ?? -1;
        }
    }

    public bool AddPlayer(PtPlayer? player)
    {
        if (player == null) return false;
        players ??= new List<PtPlayer>(maxPlayersInList);
        if (players.Contains(player)) return true;
        player.Transform.SetParent(Transform, true);
        players.Add(player);
        return true;
    }

    public PtPlayer? GetFirstPlayer(PtPlayer.positions position, PtPlayer? excludePlayer)
    {
        if (players == null) return null;
        for (int i = 0; i < players.Count; i++)
        {
            var p = players[i];
            if (p != null && p.position == position && p != excludePlayer) return p;
        }
        return null;
    }

    public PtPlayer? GetFirstPlayer() => players is { Count: > 0 } ? players[0] : null;

    public void SetPassPlayer(PtPlayer? player, bool clearPrevPassPlayer)
    {
        if (clearPrevPassPlayer) prevPassPlayer = null;
        else if (passPlayer != null) prevPassPlayer = passPlayer;
        passPlayer = player;
        selectReceiverAfterPass = false;
        if (player == null) return;
        player.StopMoving(true, true, true, true);
        lastPassPlayer = player;
    }

    public void StopAllBallPredators() => ballPredators?.Clear();
    public void StopAllBallerPredators() => ballerPredators?.Clear();

    public void StopPlayersWhenGoalkeeperGetsBall()
    {
        if (players == null) return;
        var holder = match?.ballPlayer;
        foreach (var p in players)
            if (p != null && p != holder) p.StopMoving(true, true, true, true);
    }

    public void SetDelaySlidingTime(float time, bool allowLess)
    {
        if (allowLess || time > delaySlidingTime) delaySlidingTime = time;
    }

    public float GetDelaySlidingTime() => delaySlidingTime;

    public void ClearPlayersGrid()
    {
        if (players == null) return;
        foreach (var p in players) p?.ClearGrid();
    }

    /// <summary>For a person's team: the nearest footballer to the ball becomes theirs.</summary>
    public void MakeNearestPlayerToBallTheControlPlayer(bool includeGoalkeeper)
    {
        if (!IsUserControlled || players == null || ball == null) return;
        PtPlayer? best = null;
        float bestD = float.MaxValue;
        var b = ball.Transform.Position;
        foreach (var p in players)
        {
            if (p == null || p.IsHurt || (!includeGoalkeeper && p.position == PtPlayer.positions.goalkeeper)) continue;
            var d = p.Transform.Position - b;
            float d2 = d.X * d.X + d.Z * d.Z;
            if (d2 < bestD) { bestD = d2; best = p; }
        }
        if (best != null) PtMatchInputManager.SetControlPlayer(best, userControlIndex);
    }

    // ------------------------------------------------------------------ line-ups

    /// <summary>
    /// Lines the footballers up for a restart. The taker of the team with the ball stands at
    /// the ball (which this team places for a throw-in, corner or goal kick); everybody else
    /// keeps a simple shape in the own half.
    /// </summary>
    public void PositionPlayers(PtTeam? teamWithBall, PtMatch.states forState)
    {
        var f = field ?? PtFieldProperties.Instance;
        if (f == null || players == null) return;
        StopAllBallPredators();
        StopAllBallerPredators();
        if (forState == PtMatch.states.kickOff) delayAiUpdateTime = 0;

        var m = match ?? PtMatch.Instance;
        var b = ball ?? PtBall.Instance;
        var taker = teamWithBall == this ? m?.ballPlayer : null;
        if (taker != null && taker.team != this) taker = null;
        bool isLeft = m?.leftTeam != null ? m.leftTeam == this : playDirection > 0;
        float dir = isLeft ? 1f : -1f;
        var play = f.PlayArea;
        float groundY = f.GroundY;

        Vector3 takerSpot = Vector3.Zero;
        if (taker != null && b != null)
            takerSpot = PlaceBallForRestart(f, b, taker, forState, dir);

        int defenders = 0, midfielders = 0, forwards = 0;
        foreach (var p in players)
        {
            if (p == null) continue;
            if (p.position == PtPlayer.positions.defender) defenders++;
            else if (p.position == PtPlayer.positions.midfielder) midfielders++;
            else if (p.position == PtPlayer.positions.forward) forwards++;
        }

        int d = 0, mi = 0, fw = 0;
        foreach (var p in players)
        {
            if (p == null) continue;
            if (!p.SceneObject.ActiveSelf) p.SceneObject.SetActive(true);
            p.StopMoving(true, true, true, false);
            p.SetState(PtPlayer.states.idle, true, PtPlayer.states.idle, null, true);

            Vector3 pos;
            if (p == taker) pos = takerSpot;
            else if (p.position == PtPlayer.positions.goalkeeper) pos = f.GetGoalArea(this).center;
            else
            {
                // Lines at fixed depths from the own goal line; forwards stay clear of the centre circle.
                float depth; int slot, count;
                if (p.position == PtPlayer.positions.defender) { depth = 0.3f; slot = d++; count = defenders; }
                else if (p.position == PtPlayer.positions.midfielder) { depth = 0.55f; slot = mi++; count = midfielders; }
                else { depth = 0.75f; slot = fw++; count = forwards; }
                float goalLineX = isLeft ? play.min.X : play.max.X;
                float x = goalLineX + dir * depth * play.extents.X;
                float z = play.center.Z + play.extents.Z * 0.8f * ((slot + 1f) / (count + 1f) * 2f - 1f);
                pos = new Vector3(x, groundY, z);
            }
            pos.Y = groundY;
            p.SetPosition(pos);
            if (p == taker && forState == PtMatch.states.throwIn)
                p.SetState(PtPlayer.states.throwInHold, true, PtPlayer.states.idle, null, false);
            else if (b != null) p.RotateToObject(b.SceneObject);
            p.OnPositionSet();
        }
    }

    /// <summary>Puts the ball where the restart is taken and returns where the taker stands.</summary>
    static Vector3 PlaceBallForRestart(PtFieldProperties f, PtBall b, PtPlayer taker, PtMatch.states forState, float dir)
    {
        var play = f.PlayArea;
        var centre = f.CentreMark;
        float groundY = f.GroundY;
        float ballY = groundY + b.radius;
        float step = taker.BallDribbleDistanceMin;
        float psr = taker.personalSpaceRadius;
        var ballPos = b.Transform.Position;
        Vector3 spot;
        switch (forState)
        {
            case PtMatch.states.throwIn:
            {
                var outPos = b.BallOutPosition;
                float z = outPos.Z < centre.Z ? play.min.Z - psr : play.max.Z + psr;
                ballPos = new Vector3(outPos.X, ballY, z);
                spot = new Vector3(outPos.X, groundY, z);
                break;
            }
            case PtMatch.states.cornerKick:
            {
                var outPos = b.BallOutPosition;
                float sx = outPos.X < centre.X ? -1f : 1f;
                float sz = outPos.Z >= centre.Z ? 1f : -1f;
                float cx = sx < 0 ? play.min.X : play.max.X;
                float cz = sz > 0 ? play.max.Z : play.min.Z;
                float inside = f.cornerRadius * 0.5f * 0.70710678f;
                float h = step * 0.70710678f;
                ballPos = new Vector3(cx - sx * inside, ballY, cz - sz * inside);
                spot = new Vector3(cx + sx * h, groundY, cz + sz * h);
                break;
            }
            case PtMatch.states.goalKick:
            {
                var area = f.GetGoalArea(taker.team);
                spot = new Vector3(area.center.X, groundY, area.center.Z);
                ballPos = new Vector3(spot.X + dir * psr, ballY, spot.Z);
                break;
            }
            default:
                // Kick-off: the ball is already on the centre mark.
                spot = new Vector3(ballPos.X - dir * step, groundY, ballPos.Z + step);
                return spot;
        }
        PlaceBall(b, ballPos);
        return spot;
    }

    static void PlaceBall(PtBall b, Vector3 position)
    {
        b.SetPosition(position);
        b.StopMoving();
    }
}

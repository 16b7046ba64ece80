/*
 * Awake runs Init, which measures the ground first and then derives the play area, halves, zones,
 * rows and search grid from it, since their boxes use groundY. Start then asks for the match and
 * ball, spawns the templates, places the camera and starts the audio. The queries further down
 * read these stored boxes, so a volume moved later has no effect until Init runs again. Most
 * directional queries work in a team's frame: a positive playDirection means attacking towards +x
 * and defending the left goal, and a negative one mirrors that. The grid's weights, scratch array
 * and result pool are shared by the open-space searches.
 */
using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.Physics;

namespace Turfline.Match;

/// <summary>
/// The pitch: turns the scene's authoring volumes into world boxes and divides the play area
/// into zones (along x), overlapping rows (across z) and a search grid. It answers every
/// "where" question of the match, finds open space, owns the pitch's audio, and spawns the
/// match templates on its first frame.
/// </summary>
public partial class PtFieldProperties : Behaviour
{
    public const int maxZones = 8;
    /// <summary>
    /// BuildRows places the rows around the middle index with a literal 5, so changing this count
    /// means changing that number too.
    /// </summary>
    public const int maxRows = 11;
    /// <summary>
    /// Total growth of a row's depth, half on each side: a strip 10 deep becomes a box 13 deep,
    /// reaching 1.5 into each neighbour.
    /// </summary>
    public const int rowOverlapPercent = 30;
    public const int gridSizeMin = 4;
    public const int gridSizeMax = 30;
    /// <summary>
    /// Search results are handed out in a ring, so a result is overwritten by the 50th search after
    /// it.
    /// </summary>
    public const int gridSearchDataPoolSize = 50;

    // ---- set in the pitch scene
    public PtMatchTemplates? matchTemplates;
    public SceneObject? gameplay;
    public CutsceneController? cutscene;
    public bool overrideNumPlayersPerSide;
    /// <summary>
    /// Can lower the count from the match settings but not raise it, and counts for nothing unless
    /// overrideNumPlayersPerSide is set.
    /// </summary>
    public int numPlayersPerSide = 11;
    public float goalBarWidth = 0.3f;
    public float cornerRadius = 0.91f;
    public BoxVolume? playArea;
    public SphereVolume? centre;
    public BoxVolume? leftGoalPosts, rightGoalPosts;
    public BoxVolume? leftGoalArea, rightGoalArea;
    public BoxVolume? leftPenaltyArea, rightPenaltyArea;
    public SceneObject? leftPenaltyMark, rightPenaltyMark;
    /// <summary>
    /// Distances past each line that a loose ball may travel and still count as in play. Top is the
    /// +z side and right is the +x side.
    /// </summary>
    public float allowBallOutTop, allowBallOutBottom, allowBallOutLeft, allowBallOutRight;
    public AudioClip? music;
    public bool overrideDefaultMusicVolume;
    public float musicVolume = 1;
    public bool overrideDefaultSfxVolume;
    public float sfxVolume = 1;
    public AudioSource? audioSource, audioSourceSfx;
    public AudioClip?[]? ambientSounds;
    public float ambientVolume = 1;
    public bool loopAmbientSounds = true;
    /// <summary>Particle effects; shown by activating their objects until the engine has particle systems.</summary>
    public SceneObject? slideTackleEffect;
    public SceneObject? Left1Confetti, Left2Confetti, Right1Confetti, Right2Confetti;
    public float frictionScale = 1;
    public SceneObject? cameraStartPosition;
    /// <summary>
    /// Requested cell counts; CreateGrid writes the clamped values back here.
    /// </summary>
    public int gridWidth = 16, gridHeight = 10;

    // ---- computed at run time
    public PtMatch? match;
    public PtBall? ball;
    public float groundY;
    public Bounds _playArea;
    public Bounds leftHalfArea, rightHalfArea;
    public Vector3 centreMark;
    public float centreRadius;
    public Bounds _leftGoalPosts, _rightGoalPosts, _leftGoalArea, _rightGoalArea, _leftPenaltyArea, _rightPenaltyArea;
    public Vector3 _leftPenaltyMark, _rightPenaltyMark;
    /// <summary>
    /// These boxes stay zero-sized until Init finds a play area, which is why point lookups check
    /// hasPlayArea first.
    /// </summary>
    public readonly Bounds[] zones = new Bounds[maxZones];
    public Vector3 zoneSize;
    public readonly Bounds[] rows = new Bounds[maxRows];
    public Vector3 rowSize, rowSizeOverlap;
    /// <summary>
    /// Indexed [x, y]: x counts columns from the left end, y counts from the +z touch line towards
    /// -z.
    /// </summary>
    public PtGrid[,]? grids;
    public Vector3 gridStartPosTopLeft;
    public Vector3 gridSize;
    /// <summary>
    /// Scratch output of the circle search, with room for the whole grid. The next circle search
    /// overwrites it, so read the cells before starting another.
    /// </summary>
    public PtGrid[]? gridSearchArray;
    public PtGridSearchData[]? gridSearchDataPool;
    /// <summary>
    /// Slot handed out last; -1 makes the first search use slot 0.
    /// </summary>
    public int gridSearchDataPoolIndex = -1;

    bool hasPlayArea;
    readonly List<AudioSource> ambientSources = new();

    public static PtFieldProperties? Instance { get; private set; }

    public float GroundY => groundY;
    public Bounds PlayArea => _playArea;
    /// <summary>The sources of <see cref="ambientSounds"/>, in the same order (the crowd drives their volumes).</summary>
    public IReadOnlyList<AudioSource> AmbientSources => ambientSources;
    public Bounds LeftHalfArea => leftHalfArea;
    public Bounds RightHalfArea => rightHalfArea;
    public Vector3 CentreMark => centreMark;
    public float CentreRadius => centreRadius;
    public Bounds LeftGoalPosts => _leftGoalPosts;
    public Bounds RightGoalPosts => _rightGoalPosts;
    public Bounds LeftGoalArea => _leftGoalArea;
    public Bounds RightGoalArea => _rightGoalArea;
    public Bounds LeftPenaltyArea => _leftPenaltyArea;
    public Bounds RightPenaltyArea => _rightPenaltyArea;
    public Vector3 LeftPenaltyMark => _leftPenaltyMark;
    public Vector3 RightPenaltyMark => _rightPenaltyMark;
    public float ZoneWidth => zoneSize.X;
    public bool IsSlippery => frictionScale > 1;

    /// <summary>
    /// The smaller of the settings and the pitch's override, kept within 4 to 11. With settings of
    /// 11 an override of 7 gives 7; with settings of 5 it leaves 5; an override of 2 ends up as 4.
    /// </summary>
    public int NumPlayersPerSide
    {
        get
        {
            int n = PtMatchSettings.Instance?.numPlayersPerSide ?? 11;
            if (overrideNumPlayersPerSide && numPlayersPerSide < n) n = numPlayersPerSide;
            return Math.Clamp(n, 4, 11);
        }
    }

    int GridWidth => grids?.GetLength(0) ?? 0;
    int GridHeight => grids?.GetLength(1) ?? 0;

    // The ball and match may be asked about before this pitch took its references.
    PtBall? Ball => ball ?? PtBall.Instance;
    PtMatch? Match => match ?? PtMatch.Instance;

    // ================================================================ start-up

    protected internal override void Awake()
    {
        // The pitch that woke last becomes the current one, which is why OnDestroy checks that it
        // still holds this place before clearing it.
        Instance = this;
        // A pitch opened on its own (no start-up flow before it) brings up the run's objects itself.
        if (PtSettings.Instance == null) PtSpawnPersistentTemplates.SpawnTemplates();
        Init();
    }

    public void Init()
    {
        groundY = 0;
        // Children are switched off before the ground ray is cast. Their volumes and marks are
        // still read below, as those reads need positions and sizes rather than active objects.
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.SetActive(false);

        bool foundGround = false;
        if (centre != null)
        {
            centreMark = centre.WorldCenter;
            centreRadius = centre.WorldRadius;
            // The ray starts one unit above the centre so that ground level with the volume's
            // centre still lies ahead of it. On a miss groundY stays 0, and the centre and penalty
            // marks keep their authored heights.
            if (Physics.Raycast(centreMark + Vector3.UnitY, -Vector3.UnitY, out var hit, 1000f))
            {
                groundY = hit.point.Y;
                centreMark.Y = groundY;
                foundGround = true;
            }
        }

        hasPlayArea = playArea != null;
        if (playArea != null)
        {
            var c = playArea.WorldCenter;
            var e = playArea.WorldHalfExtents;
            // The box is centred on the ground but keeps the volume's full half-height, so it
            // reaches as far below the ground as above it.
            _playArea = new Bounds { center = new Vector3(c.X, groundY, c.Z), extents = e };
            leftHalfArea = new Bounds { center = new Vector3(c.X - e.X * 0.5f, groundY, c.Z), extents = new Vector3(e.X * 0.5f, e.Y, e.Z) };
            rightHalfArea = new Bounds { center = new Vector3(c.X + e.X * 0.5f, groundY, c.Z), extents = new Vector3(e.X * 0.5f, e.Y, e.Z) };
            // These three read _playArea and groundY, so they must come after both are set.
            BuildZones();
            BuildRows();
            CreateGrid();
        }

        // Goal and area boxes keep their volume's own height instead of being moved to the ground.
        // A missing volume gives a zero-sized box at the origin.
        _leftGoalPosts = VolumeBox(leftGoalPosts);
        _rightGoalPosts = VolumeBox(rightGoalPosts);
        _leftGoalArea = VolumeBox(leftGoalArea);
        _rightGoalArea = VolumeBox(rightGoalArea);
        _leftPenaltyArea = VolumeBox(leftPenaltyArea);
        _rightPenaltyArea = VolumeBox(rightPenaltyArea);
        _leftPenaltyMark = MarkPoint(leftPenaltyMark, foundGround);
        _rightPenaltyMark = MarkPoint(rightPenaltyMark, foundGround);
    }

    static Bounds VolumeBox(BoxVolume? v) =>
        v == null ? default : new Bounds { center = v.WorldCenter, extents = v.WorldHalfExtents };

    Vector3 MarkPoint(SceneObject? mark, bool foundGround)
    {
        if (mark == null) return default;
        var p = mark.Transform.Position;
        if (foundGround) p.Y = groundY;
        return p;
    }

    void BuildZones()
    {
        var size = _playArea.size;
        zoneSize = new Vector3(size.X / maxZones, size.Y, size.Z);
        // Zones are equal slices from the left end. On a pitch 80 long centred on 0, each is 10
        // wide and zone 3 has its centre at -40 + 10 * 3.5 = -5, so it spans -10 to 0.
        float left = _playArea.min.X;
        for (int i = 0; i < maxZones; i++)
            zones[i] = new Bounds(new Vector3(left + zoneSize.X * (i + 0.5f), groundY, _playArea.center.Z), zoneSize);
    }

    void BuildRows()
    {
        var size = _playArea.size;
        rowSize = new Vector3(size.X, size.Y, size.Z / maxRows);
        rowSizeOverlap = new Vector3(rowSize.X, rowSize.Y, rowSize.Z * (1f + rowOverlapPercent / 100f));
        float top = _playArea.max.Z, bottom = _playArea.min.Z;
        for (int i = 0; i < maxRows; i++)
        {
            // Row 5 sits on the pitch's centre line and lower indices lie towards +z. The widened
            // box is then cut at the touch lines, so the outer rows are shallower and their
            // centres shift inwards. On a pitch 110 deep centred on 0, row 0 has cz = 50, spans
            // 43.5 to 56.5, is cut to 55 and gets its centre at 49.25; row 1 spans 33.5 to 46.5.
            float cz = _playArea.center.Z + 5 * rowSize.Z - i * rowSize.Z;
            float zMax = MathF.Min(cz + rowSizeOverlap.Z * 0.5f, top);
            float zMin = MathF.Max(cz - rowSizeOverlap.Z * 0.5f, bottom);
            rows[i] = new Bounds
            {
                center = new Vector3(_playArea.center.X, groundY, (zMin + zMax) * 0.5f),
                extents = new Vector3(rowSize.X * 0.5f, rowSize.Y * 0.5f, (zMax - zMin) * 0.5f),
            };
        }
    }

    /// <summary>Builds the search grid afresh at the current <see cref="gridWidth"/> × <see cref="gridHeight"/> (clamped to 4..30).</summary>
    public void CreateGrid()
    {
        // Footballers must let go of their cells before the array is replaced, or they would go on
        // holding cells that no search looks at.
        CleanUpGrid();
        gridWidth = Math.Clamp(gridWidth, gridSizeMin, gridSizeMax);
        gridHeight = Math.Clamp(gridHeight, gridSizeMin, gridSizeMax);
        grids = new PtGrid[gridWidth, gridHeight];
        // One slot per cell, so a circle covering the whole grid still fits.
        gridSearchArray = new PtGrid[gridWidth * gridHeight];
        var size = _playArea.size;
        // The corner at lowest x and highest z. Cell lookups measure from here, x growing to the
        // right and y growing as z falls.
        gridStartPosTopLeft = new Vector3(_playArea.min.X, groundY, _playArea.max.Z);
        gridSize = new Vector3(size.X / gridWidth, 1f, size.Z / gridHeight);
        for (int y = 0; y < gridHeight; y++)
            for (int x = 0; x < gridWidth; x++)
            {
                var c = new Vector3(gridStartPosTopLeft.X + gridSize.X * (x + 0.5f), groundY,
                    gridStartPosTopLeft.Z - gridSize.Z * (y + 0.5f));
                // The rect lies in the x–z plane and starts at the cell's lowest x and lowest z,
                // although the y index runs the other way. With 16 columns on a pitch 80 long from
                // -40, column 0 has its centre at -37.5 and its rect starts at -40.
                grids[x, y] = new PtGrid
                {
                    bounds = new Bounds(c, gridSize),
                    rect = new Rect(c.X - gridSize.X * 0.5f, c.Z - gridSize.Z * 0.5f, gridSize.X, gridSize.Z),
                    x = x,
                    y = y,
                };
            }
        gridSearchDataPool = new PtGridSearchData[gridSearchDataPoolSize];
        for (int i = 0; i < gridSearchDataPool.Length; i++) gridSearchDataPool[i] = new PtGridSearchData();
        gridSearchDataPoolIndex = -1;
    }

    void CleanUpGrid()
    {
        // Uses the Match property rather than the field, because the field can still be null
        // before Start and is already cleared when OnDestroy calls this.
        var m = Match;
        m?.leftTeam?.ClearPlayersGrid();
        m?.rightTeam?.ClearPlayersGrid();
        grids = null;
        gridSearchArray = null;
        gridSearchDataPool = null;
    }

    protected internal override void Start()
    {
        // Does not hold up the rest of Start: if the match is not ready, the steps below run with
        // match and ball still unset.
        GetReferences();
        PtMarkersManager.CreateInstance();
        PtMatchTemplates.SpawnObjects(matchTemplates);
        // Looked up after the templates are spawned, so a camera created by them is found too.
        var cam = PtMatchCamera.Instance;
        if (cam != null && cameraStartPosition != null)
            cam.Transform.SetPositionAndRotation(cameraStartPosition.Transform.Position, cameraStartPosition.Transform.Rotation);
        StartAudio();
    }

    /// <summary>Takes the match and ball once the match has finished loading; retries every 0.1 s until then.</summary>
    public void GetReferences()
    {
        if (!PtMatchReady.TryGet(this, nameof(GetReferences), out var m)) return;
        // References that are already set are kept, so calling this again does not swap them.
        match ??= m;
        ball ??= PtBall.Instance;
    }

    void StartAudio()
    {
        PtVolumeController.FadeVolumeIn(PtSettings.volume, PtVolumeController.matchMusicFadeInTime, PtVolumeController.matchMusicFadeInDelay);
        var t = matchTemplates;
        // Without templates the volume fade has begun, but no stage is set and no sources are
        // created or started here.
        if (t == null) return;
        // Sounds are placed on the pitch, and vary with the match: the seed is read from the
        // play's generator, never drawn from it.
        if (hasPlayArea) AudioListener.SetStage(_playArea.center, _playArea.extents);
        var (a, b, c, d) = Rng.Shared.State;
        // The multipliers are powers of 31, so the same four state values in another order
        // generally give another seed.
        AudioListener.SeedVariation((int)(a ^ (b * 31) ^ (c * 961) ^ (d * 29791)));

        if (audioSourceSfx == null)
        {
            audioSourceSfx = SceneObject.AddComponent<AudioSource>();
            audioSourceSfx.playOnAwake = false;
        }
        // The volume here and for the music comes from the templates unless the pitch's override
        // flag is set; the pitch's value is otherwise ignored.
        audioSourceSfx.volume = overrideDefaultSfxVolume ? sfxVolume : t.sfxVolume;
        if (t.use2dAudio) audioSourceSfx.spatialBlend = 0;

        // The pitch's own music wins over the templates' clip. With neither, no music source is
        // created.
        var clip = music ?? t.music;
        if (clip != null)
        {
            audioSource ??= SceneObject.AddComponent<AudioSource>();
            audioSource.channel = AudioChannel.Music;
            audioSource.clip = clip;
            audioSource.loop = t.loopMusic;
            audioSource.volume = overrideDefaultMusicVolume ? musicVolume : t.musicVolume;
            if (t.use2dAudio) audioSource.spatialBlend = 0;
            audioSource.Play();
        }

        if (ambientSounds == null) return;
        foreach (var ambient in ambientSounds)
        {
            // Empty entries get no source, so later sources move up: for clips {a, none, b}, b's
            // source has index 1 in AmbientSources, not 2.
            if (ambient == null) continue;
            var source = SceneObject.AddComponent<AudioSource>();
            source.clip = ambient;
            source.loop = loopAmbientSounds;
            source.volume = ambientVolume;
            if (t.use2dAudio) source.spatialBlend = 0;
            source.Play();
            ambientSources.Add(source);
        }
    }

    protected internal override void OnDestroy()
    {
        // A pitch that has already been replaced as Instance leaves the stage alone, since the
        // newer pitch may have set it.
        if (Instance == this) AudioListener.ClearStage();
        match = null;
        ball = null;
        CleanUpGrid();
        if (Instance == this) Instance = null;
    }

    /// <summary>Plays a sound effect once, over any others.</summary>
    public void PlaySfx(AudioClip? clip)
    {
        if (clip == null || audioSourceSfx == null) return;
        audioSourceSfx.PlayOneShot(clip);
    }

    // ================================================================ area tests

    static bool Defends(PtTeam team) => team.playDirection > 0;

    /// <summary>
    /// The defended side follows playDirection: above 0 gives the left end, anything else,
    /// including 0, the right. GetPenaltyArea and its siblings choose by team slot instead.
    /// </summary>
    Bounds DefendedPenaltyArea(PtTeam team) => Defends(team) ? _leftPenaltyArea : _rightPenaltyArea;
    Bounds DefendedGoalArea(PtTeam team) => Defends(team) ? _leftGoalArea : _rightGoalArea;
    Bounds DefendedGoal(PtTeam team) => Defends(team) ? _leftGoalPosts : _rightGoalPosts;

    public bool IsInPenaltyArea(PtPitchObject? obj, PtTeam? team) =>
        obj != null && team != null && DefendedPenaltyArea(team).ContainsXZ(obj.Transform.Position);

    public bool IsInPenaltyArea(Vector3 point, PtTeam? team) => team != null && DefendedPenaltyArea(team).ContainsXZ(point);

    public bool IsInGoalArea(PtPitchObject? obj, PtTeam? team) =>
        obj != null && team != null && DefendedGoalArea(team).ContainsXZ(obj.Transform.Position);

    /// <summary>The object, grown by <paramref name="radius"/>, is wholly inside the goal the team defends (no floor in y).</summary>
    public bool IsInGoalposts(PtPitchObject? obj, PtTeam? team, float radius)
    {
        if (obj == null || team == null) return false;
        var p = obj.Transform.Position;
        var goal = DefendedGoal(team);
        var min = goal.min;
        var max = goal.max;
        // The whole object has to be over the line, not just its centre. If the left goal's mouth
        // is at x = -40, a ball of radius 0.1 counts from x = -40.1 outwards.
        return p.X - radius >= min.X && p.X + radius <= max.X &&
               p.Z - radius >= min.Z && p.Z + radius <= max.Z &&
               p.Y + radius <= max.Y;
    }

    public bool IsBallInGoalpost(PtTeam? team)
    {
        var b = Ball;
        return b != null && IsInGoalposts(b, team, b.radius);
    }

    public bool IsInPlayArea(PtPitchObject? obj) => obj != null && _playArea.ContainsXZ(obj.Transform.Position);

    public bool IsInPlayArea(PtPitchObject? obj, float radius)
    {
        if (obj == null) return false;
        var p = obj.Transform.Position;
        var min = _playArea.min;
        var max = _playArea.max;
        return p.X - radius >= min.X && p.X + radius <= max.X && p.Z - radius >= min.Z && p.Z + radius <= max.Z;
    }

    /// <summary>
    /// Whether the ball is on the pitch. A loose ball may run past a line by the pitch's margins
    /// when <paramref name="includeAllowOut"/> is set; <paramref name="includeRadius"/> judges the
    /// ball's edge rather than its centre.
    /// </summary>
    public bool IsBallInPlayArea(bool includeAllowOut, bool includeRadius)
    {
        var b = Ball;
        if (b == null) return false;
        // A ball at someone's feet gets no margin; with no match at all it counts as loose. With
        // the right line at 40, a right margin of 2 and a radius of 0.1, a loose ball's centre may
        // reach 41.9 when both flags are set, and 39.9 once a footballer has it.
        bool margins = includeAllowOut && Match?.ballPlayer == null;
        float r = includeRadius ? b.radius : 0f;
        float top = margins ? allowBallOutTop : 0f, bottom = margins ? allowBallOutBottom : 0f;
        float left = margins ? allowBallOutLeft : 0f, right = margins ? allowBallOutRight : 0f;
        var p = b.Transform.Position;
        var min = _playArea.min;
        var max = _playArea.max;
        return p.X - r >= min.X - left && p.X + r <= max.X + right &&
               p.Z - r >= min.Z - bottom && p.Z + r <= max.Z + top;
    }

    public bool IsBallBeforeHalfway(PtTeam? team)
    {
        var b = Ball;
        if (b == null || team == null) return false;
        float x = b.Transform.Position.X;
        // A ball exactly on the centre mark counts as in the right half, here and in
        // IsBallPastHalfway. The two are therefore opposites for a team with a direction, and both
        // are false when playDirection is 0.
        if (team.playDirection > 0) return x < centreMark.X;
        if (team.playDirection < 0) return x >= centreMark.X;
        return false;
    }

    public bool IsBallPastHalfway(PtTeam? team)
    {
        var b = Ball;
        if (b == null || team == null) return false;
        float x = b.Transform.Position.X;
        if (team.playDirection > 0) return x >= centreMark.X;
        if (team.playDirection < 0) return x < centreMark.X;
        return false;
    }

    public bool IsBallBeforeZone(PtTeam? team, int zone)
    {
        var b = Ball;
        // Uses the zone stored on the ball, not one worked out from its position now.
        return b != null && ZoneBefore(b.zone, team, zone);
    }

    public bool IsBallPastZone(PtTeam? team, int zone)
    {
        var b = Ball;
        return b != null && ZonePast(b.zone, team, zone);
    }

    static bool ZoneBefore(int objZone, PtTeam? team, int zone)
    {
        if (team == null) return false;
        if (team.playDirection > 0) return objZone < zone;
        // Zones are numbered from the left for both teams, so the limit is mirrored for a team
        // attacking towards -x. For zone 3 the limit is 8 - 3 = 5: zones 5, 6 and 7 are before it,
        // and 0 to 4 are past it in ZonePast.
        if (team.playDirection < 0) return objZone >= maxZones - zone;
        return false;
    }

    static bool ZonePast(int objZone, PtTeam? team, int zone)
    {
        if (team == null) return false;
        if (team.playDirection > 0) return objZone >= zone;
        if (team.playDirection < 0) return objZone < maxZones - zone;
        return false;
    }

    /// <summary>
    /// A user-controlled footballer can be judged by the zone being entered instead of the settled
    /// one. A negative zonePending means there is none, and the settled zone is used.
    /// </summary>
    static int PlayerZone(PtPlayer player, bool immediateForHuman) =>
        immediateForHuman && player.userControlIndex >= 0 && player.zonePending >= 0 ? player.zonePending : player.zone;

    /// <summary>
    /// Passing a team judges the footballer in that team's frame instead of their own team's.
    /// </summary>
    public bool PlayerPastZone(PtPlayer? player, int zone, PtTeam? team = null, bool immediateForHuman = false) =>
        player != null && ZonePast(PlayerZone(player, immediateForHuman), team ?? player.team, zone);

    public bool PlayerBeforeZone(PtPlayer? player, int zone, PtTeam? team = null, bool immediateForHuman = false) =>
        player != null && ZoneBefore(PlayerZone(player, immediateForHuman), team ?? player.team, zone);

    /// <summary>Past a fractional zone line (e.g. 5.5 = half way through zone 5) in the team's frame.</summary>
    public bool PlayerPastZone(PtPlayer? player, float zone, PtTeam? team = null)
    {
        if (player == null) return false;
        team ??= player.team;
        if (team == null) return false;
        // Splits the line into a whole zone and a fraction, and tests the live position rather
        // than the stored zone. With zones 10 wide from -40, 5.5 becomes x > 10 + 5 = 15 for a
        // team attacking right and x < -10 - 5 = -15 for one attacking left.
        int i = (int)zone;
        float f = zone - i;
        float x = player.Transform.Position.X;
        if (team.playDirection > 0) return x > GetZoneLeftEdge(i) + f * ZoneWidth;
        if (team.playDirection < 0) return x < GetZoneLeftEdge(maxZones - i) - f * ZoneWidth;
        return false;
    }

    // ================================================================ zones, rows, areas

    /// <summary>Zone 0..7 from the left end; a point on a boundary belongs to the zone on its right.</summary>
    public int GetZoneAtPoint(Vector3 point)
    {
        if (!hasPlayArea || !(zoneSize.X > 0)) return 0;
        float left = zones[0].min.X;
        if (point.X < left) return 0;
        if (point.X > zones[maxZones - 1].max.X) return maxZones - 1;
        // A point exactly on the right end divides out to 8, and the clamp brings it back to zone
        // 7.
        return Math.Clamp((int)MathF.Floor((point.X - left) / zoneSize.X), 0, maxZones - 1);
    }

    public Bounds GetZoneBounds(int zone) => zones[Math.Clamp(zone, 0, maxZones - 1)];

    /// <summary>
    /// Indices past either end give the pitch's own edge, so the mirrored lookup for zone 0, which
    /// asks for index 8, gets the right end.
    /// </summary>
    public float GetZoneLeftEdge(int zone) =>
        zone >= maxZones ? zones[maxZones - 1].max.X : zones[Math.Max(zone, 0)].min.X;

    public float GetZoneRightEdge(int zone) =>
        zone < 0 ? zones[0].min.X : zones[Math.Min(zone, maxZones - 1)].max.X;

    /// <summary>Row 0..10 from the +z touch line, in equal strips (the overlap is only in the row boxes).</summary>
    public int GetRowAtPoint(Vector3 point)
    {
        if (!hasPlayArea || !(rowSize.Z > 0)) return 0;
        float top = rows[0].max.Z;
        if (point.Z > top) return 0;
        if (point.Z < rows[maxRows - 1].min.Z) return maxRows - 1;
        // Equal strips give each point a single row even where row boxes overlap. On a pitch 110
        // deep centred on 0, z = 44 gives (55 - 44) / 10 = 1.1, so row 1, though row 0's box also
        // reaches down to 43.5.
        return Math.Clamp((int)MathF.Floor((top - point.Z) / rowSize.Z), 0, maxRows - 1);
    }

    public Bounds GetRowBounds(int row) => rows[Math.Clamp(row, 0, maxRows - 1)];

    public Bounds GetZoneAndRowBounds(int zoneStart, int zoneEnd, int rowStart, int rowEnd)
    {
        float xMin = GetZoneLeftEdge(zoneStart), xMax = GetZoneRightEdge(zoneEnd);
        // Rows count down from +z, so the last row supplies the low z and the first the high z;
        // pass start no greater than end. The overlap is included: rows 4 to 6 on a pitch 110 deep
        // span 33, not 30.
        float zMin = GetRowBounds(rowEnd).min.Z, zMax = GetRowBounds(rowStart).max.Z;
        float h = _playArea.extents.Y;
        return Bounds.FromMinMax(new Vector3(xMin, groundY - h, zMin), new Vector3(xMax, groundY + h, zMax));
    }

    bool IsLeftTeam(PtTeam? team) => team != null && team == Match?.leftTeam;

    /// <summary>
    /// Chosen by whether the team is the match's leftTeam, not by playDirection. A null team, or
    /// having no match, gives the right side.
    /// </summary>
    public Bounds GetGoalArea(PtTeam? team) => IsLeftTeam(team) ? _leftGoalArea : _rightGoalArea;
    public Bounds GetGoalPosts(PtTeam? team) => IsLeftTeam(team) ? _leftGoalPosts : _rightGoalPosts;
    public Bounds GetPenaltyArea(PtTeam? team) => IsLeftTeam(team) ? _leftPenaltyArea : _rightPenaltyArea;

    /// <summary>Mini-map position: −1..1 per axis on the pitch.</summary>
    public Vector2 GetRadarPos(PtPitchObject? obj)
    {
        if (obj == null) return Vector2.Zero;
        var p = obj.Transform.Position;
        var c = _playArea.center;
        var e = _playArea.extents;
        // Not clamped, so an object beyond a line gives a value beyond ±1. An axis without size
        // gives 0 instead of dividing by zero.
        return new Vector2(e.X > 0 ? (p.X - c.X) / e.X : 0f, e.Z > 0 ? (p.Z - c.Z) / e.Z : 0f);
    }

    /// <summary>A random aiming point inside the goal the footballer attacks; low and inside the frame when a keeper guards it.</summary>
    public Vector3 GetShootPos(PtPlayer? player)
    {
        var team = player?.team;
        var box = team != null && team.playDirection > 0 ? _rightGoalPosts : _leftGoalPosts;
        var min = box.min;
        var max = box.max;
        var opponents = player?.otherTeam ?? team?.otherTeam;
        float x = Rng.Range(min.X, max.X);
        float y;
        if (opponents?.goalKeeper != null)
        {
            // With a goal from 0 to 2.4, low falls in 0 to 0.5 and high in 0.7 to 0.9, so the shot
            // stays under 0.9. The goal box must be taller than 2.2 for low to stay below high on
            // every draw.
            float low = min.Y + Rng.Range(0f, 0.5f);
            float high = max.Y - Rng.Range(1.5f, 1.7f);
            y = Rng.Range(low, high);
        }
        else y = Rng.Range(min.Y, max.Y);
        float z = Rng.Range(min.Z, max.Z);
        return new Vector3(x, y, z);
    }

    // ================================================================ goal-mouth predictions

    /// <summary>Whether the moving ball's path crosses the mouth of the goal <paramref name="team"/> defends, and where.</summary>
    public bool IsBallMovingToGoalpost(PtTeam? team, out Vector3 intersectPoint, bool wantToDive = false, float padding = 0f)
    {
        // On a false result the point keeps this placeholder, so use it only after true. Its
        // height stays at the ground in both cases.
        intersectPoint = new Vector3(0, groundY, 0);
        var b = Ball;
        if (b == null || team == null || !b.IsMoving(false)) return false;
        return CrossesGoalMouth(team, b.Transform.Position, b.MoveVec, padding, wantToDive, ref intersectPoint);
    }

    /// <summary>Whether a footballer's heading crosses the mouth of the goal <paramref name="team"/> defends.</summary>
    public bool IsPlayerMovingToGoalpost(PtTeam? team, PtPlayer? player, out Vector3 intersectPoint, bool wantToDive = false,
        bool useDirection = false, bool useLookVectorAngle = false, float paddingPercent = 0f)
    {
        intersectPoint = new Vector3(0, groundY, 0);
        if (team == null || player == null) return false;
        var goal = DefendedGoal(team);
        // A fraction of the goal's width added at each post: 0.1 on a goal 8 wide adds 0.8 per
        // side, making the tested mouth 9.6 wide.
        float padding = goal.size.Z * paddingPercent;
        var pos = player.Transform.Position;
        bool moving = player.IsMoving(true);
        Vector3 dir;
        // Real movement takes priority; a standing footballer is judged by facing or look vector
        // only if the caller allows it, with facing first.
        if (moving) dir = player.moveVec;
        else if (useDirection) dir = player.Transform.Forward;
        else if (useLookVectorAngle) dir = player.lookVec;
        else return false;
        if (CrossesGoalMouth(team, pos, dir, padding, wantToDive, ref intersectPoint)) return true;
        // A moving footballer whose run misses the goal gets a second try along the look vector.
        return moving && useLookVectorAngle && CrossesGoalMouth(team, pos, player.lookVec, padding, wantToDive, ref intersectPoint);
    }

    bool CrossesGoalMouth(PtTeam team, Vector3 from, Vector3 move, float padding, bool wantToDive, ref Vector3 intersectPoint)
    {
        bool left = team.playDirection > 0;
        // Rejects movement away from the goal or parallel to its line. The negated form also
        // rejects NaN.
        if (left ? !(move.X < 0) : !(move.X > 0)) return false;
        var goal = left ? _leftGoalPosts : _rightGoalPosts;
        // The face of the goal box towards the pitch.
        float lineX = left ? goal.max.X : goal.min.X;
        var a = new Vector2(from.X, from.Z);
        // Stretches the move into a segment long enough to reach the goal from anywhere on the
        // pitch. From (-30, 1) moving (-1, 0.1) towards a line at x = -40, it crosses after 10
        // moves at z = 2, which is inside a mouth spanning -4 to 4.
        var b = new Vector2(from.X + move.X * 10000f, from.Z + move.Z * 10000f);
        var c = new Vector2(lineX, goal.min.Z - padding);
        var d = new Vector2(lineX, goal.max.Z + padding);
        if (!ZrUtils.LineSegmentIntersection(a, b, c, d, out Vector2 hit)) return false;
        // For a dive, x is moved to the middle of the goal area while z stays where the path meets
        // the goal line. The hit is a 2D point in x and z, so its Y holds the z value.
        intersectPoint.X = wantToDive ? DefendedGoalArea(team).center.X : hit.X;
        intersectPoint.Z = hit.Y;
        return true;
    }
}

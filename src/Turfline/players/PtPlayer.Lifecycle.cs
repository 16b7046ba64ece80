/*
 * Carries a footballer from creation through placement and reset to release. Awake finds or adds
 * the helper components, builds the visible body and measures the collision boxes; Start then
 * spawns the markers, picks the computer driver and switches the object off. ResetMe returns the
 * running state to its start values and derives its distances from the chosen skills and from the
 * box sizes measured in Awake, so it relies on Awake having run. UpdateMarkers, called from the
 * frame update, shows or hides what SpawnObjects created. CleanUp drops the references to ball,
 * team, markers and other footballers.
 */
using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.Physics;

namespace Turfline.Players;

public partial class PtPlayer
{
    protected internal override void Awake()
    {
        // Type and grid weight are set ahead of base.Awake, so the base class already sees them
        // while it sets itself up.
        objectType = objectTypes.player;
        gridWeight = 1;
        base.Awake();
        // A fixed number of slots for the footballers marking this one. The array exists from here
        // until CleanUp sets it to null, and the marking methods treat a null array as nothing to
        // do.
        markedByPlayers = new PtPlayer?[PtTeam.maxMarkedByPlayers];

        // Components created with AddComponent when the search finds none are present from here
        // on. The driver (ai) and the skills are only searched for, and only if not already
        // assigned, so both can still be null after Awake; SetAiComponent and SelectSkills choose
        // them later.
        animations = GetComponentInChildren<PtPlayerAnimations>(true) ?? SceneObject.AddComponent<PtPlayerAnimations>();
        human = GetComponentInChildren<PtPlayerHuman>(true) ?? SceneObject.AddComponent<PtPlayerHuman>();
        ai ??= GetComponentInChildren<PtPlayerAi>(true);
        stateMatrix = GetComponentInChildren<PtPlayerStateMatrix>(true) ?? SceneObject.AddComponent<PtPlayerStateMatrix>();
        sounds = GetComponentInChildren<PtPlayerSounds>(true) ?? SceneObject.AddComponent<PtPlayerSounds>();
        particles = GetComponentInChildren<PtPlayerParticles>(true) ?? SceneObject.AddComponent<PtPlayerParticles>();
        skills ??= GetComponentInChildren<PtPlayerSkills>(true);

        SetUpBody();
        SetUpCollisionSizes();
    }

    /// <summary>
    /// Uses a body that already hangs below this footballer as it is; anything else is treated as a
    /// template and copied under it. Only a copy gets the three-letter name, the replacement
    /// material and the offsets, so a body placed by hand keeps its own look and pose.
    /// </summary>
    void SetUpBody()
    {
        var body = meshChildOrTemplate;
        if (body == null) return;
        if (body.Transform.IsChildOf(Transform) && body.Transform != Transform) mesh = body;
        else
        {
            mesh = Engine.Instantiate(body, Transform);
            if (mesh == null) return;
            mesh.GetComponentInChildren<FootballerMeshController>(true)?.SetFootballer(name3Letters);
            if (meshTemplateMaterial != null)
            {
                var renderers = mesh.GetComponentsInChildren<MeshRenderer>(true);
                foreach (var r in renderers) r.material = meshTemplateMaterial;
            }
            mesh.Transform.LocalPosition = meshOffsetPosition;
            mesh.Transform.LocalRotation = Transform.FromEuler(meshOffsetRotation);
        }
        // Read after the offsets are applied, so for a copied body the default rotation includes
        // meshOffsetRotation.
        meshDefaultRot = mesh.Transform.LocalRotation;
    }

    void SetUpCollisionSizes()
    {
        // Fills missing boxes from those that exist: the ball box borrows from dive, player, then
        // visibility, and the others borrow from the ball box. With just playerCollider assigned,
        // all four end up as that one box; with none assigned, all stay null.
        ballCollider ??= ballDiveCollider ?? playerCollider ?? visibilityCollider;
        ballDiveCollider ??= ballCollider;
        playerCollider ??= ballCollider;
        visibilityCollider ??= ballCollider;
        // The boxes are switched off because from here they serve as measurements: three are
        // turned into radius and height below, and Start hands the visibility box to
        // CalcVisibleRect. A shared box is simply found disabled the second time.
        DisableBox(ballCollider);
        DisableBox(ballDiveCollider);
        DisableBox(playerCollider);
        DisableBox(visibilityCollider);
        BoxSize(ballCollider, ref ballBoxRadius, ref ballBoxHeight);
        BoxSize(ballDiveCollider, ref ballDiveBoxRadius, ref ballDiveBoxHeight);
        BoxSize(playerCollider, ref playerBoxRadius, ref playerBoxHeight);
    }

    static void DisableBox(BoxVolume? box)
    {
        if (box != null && box.Enabled) box.Enabled = false;
    }

    /// <summary>
    /// Converts a box to world size. The larger scaled horizontal side becomes the radius, and Abs
    /// keeps a mirrored (negative) scale from giving negative sizes. A size of (0.6, 1.8, 0.4) at
    /// scale 2 gives radius 1.2 and height 3.6. A null box leaves the caller's values untouched.
    /// </summary>
    static void BoxSize(BoxVolume? box, ref float radius, ref float height)
    {
        if (box == null) return;
        var s = box.Transform.LossyScale;
        radius = MathF.Max(MathF.Abs(box.size.X * s.X), MathF.Abs(box.size.Z * s.Z));
        height = MathF.Abs(box.size.Y * s.Y);
    }

    protected internal override void Start()
    {
        base.Start();
        ball = PtBall.Instance;
        // Null until Start has run, which is why SetPosition and UpdateMovementAndRotation check
        // for it.
        controller = GetComponentInChildren<CharacterController>(true);
        SpawnObjects();
        CalcVisibleRect(visibilityCollider);
        OnPositionSet();
        SetAiComponent();
        // Footballers wait off the pitch until their team lines them up.
        SceneObject.SetActive(false);
    }

    public override void CleanUp()
    {
        base.CleanUp();
        ball = null;
        skills = null;
        team = otherTeam = null;
        markPlayer = null;
        ballerSlideTarget = slideTarget = null;
        targetObject = null;
        delayPass.toPlayer = null;
        markerControl = markerControlBall = markerControlBallDefender = markerControlBallMidfielder = null;
        markerControlBallForward = markerPass = markerAiBall = null;
        // Empties the slots without raising stopMarkingInNextUpdate on the markers, then lets go
        // of the array.
        ClearAllMarkedByPlayers(false);
        markedByPlayers = null;
    }

    public override void ResetMe()
    {
        base.ResetMe();
        // User control survives a reset only while the match is loading, in the intro or at
        // kick-off. In another state, or with no match at all, the index becomes -1, and
        // UpdateMarkers counts only zero and above as controlled.
        var m = match ?? PtMatch.Instance;
        if (m == null || m.state is not (PtMatch.states.loading or PtMatch.states.intro or PtMatch.states.kickOff))
            UserControlIndex = -1;
        // Must come before Skills is read below, because the pass angle and the dribble distances
        // are taken from the set chosen here.
        SelectSkills();
        animations?.ResetMe();

        dynamicDiveSpeed = 0;
        slowDownDive = false;
        hangTime = delayGravity = painDelay = 0;
        lastTimeHadBall = haveBallTime = 0;
        haveBallFrame = 0;
        onGroundTime = 0;
        SetUnTackleableTime(0, true);

        var sk = Skills;
        validPassAngle = sk.canPassWithinAngle;
        // PostUpdatePlayer only ever raises this height, so it has to be brought back down here,
        // to the ground or, without a field, to the footballer's own height.
        trackMaxHeight = field != null ? field.GroundY : Transform.Position.Y;

        markPlayer = null;
        ClearAllMarkedByPlayers(false);
        stopMarkingInNextUpdate = false;
        ballerSlideTarget = slideTarget = null;
        slideSqrDistanceAtStart = dynamicChanceSideStep = sideStepTime = 0;
        slideDidStartAsAi = false;
        slideTargetAngle = tackledAngle = 0;
        ballerPredatorTime = 0;
        cannotTouchBallTimer = delaySlideChangeDirection = 0;
        fallForward = fallForwardDone = false;
        targetObject = null;
        targetObjectRadiusSquared = targetObjectRadiusSquaredMax = targetObjectUpdateDirectionTime = 0;
        gotoTargetPos = false;
        targetDirection = Vector3.Zero;
        targetPos = Vector3.Zero;
        targetPosRadiusSqr = targetPosUpdateDirectionTime = 0;
        delayShoot.pending = false;
        delayPass.pending = false;
        delayPass.toPlayer = null;

        // The limits are stored squared so they can be compared with squared distances without a
        // root. With a maximum dribble distance of 2 they become 2.2² = 4.84 and 3² = 9.
        float d = sk.ballDribbleDistanceMax;
        ballLostDistanceSqr = 1.1f * d * (1.1f * d);
        ballLostDistanceAlwaysSqr = 1.5f * d * (1.5f * d);
        personalSpaceRadius = 1.1f * MathF.Max(ballBoxRadius, playerBoxRadius);
        // Midpoint of the dribble range: 1 and 2 give 1.5.
        ballDribbleDistanceHalf = sk.ballDribbleDistanceMin + (sk.ballDribbleDistanceMax - sk.ballDribbleDistanceMin) * 0.5f;

        particles?.StopAllParticles();
        // Both chasing roles are dropped first, which also takes the footballer off the team's
        // lists. StopMoving then clears the targets and the vertical speed, and the idle state is
        // set last, on a footballer already at rest.
        SetBallPredator(isPredator: false, stopMoving: false, updateTeamList: true);
        SetBallerPredator(isPredator: false, stopMoving: false, updateTeamList: true);
        StopMoving(clearTargetPos: true, clearTargetObject: true, clearMarkPlayer: true, horizontalOnly: false);
        SetState(states.idle, true, states.idle, null, true);
    }

    /// <summary>Chooses this footballer's skill set for its side and difficulty (its own sets first, else its team's).</summary>
    public virtual void SelectSkills()
    {
        var candidates = GetComponentsInChildren<PtPlayerSkills>(true);
        // The team's sets are searched only when the footballer carries none. If neither has any,
        // the current skills stay.
        if (candidates.Length == 0 && team != null) candidates = team.GetComponentsInChildren<PtPlayerSkills>(true);
        if (candidates.Length == 0) return;
        bool humanTeam = team != null && team.IsUserControlled;
        int difficulty = team?.difficulty ?? 0;
        // A null result from the selection also keeps the skills already in use.
        skills = PtSkillSelection.Select(candidates, humanTeam, difficulty) ?? skills;
    }

    /// <summary>Markers and shadow under the footballer; spawned on its first frame.</summary>
    public virtual void SpawnObjects()
    {
        var t = (field ?? PtFieldProperties.Instance)?.matchTemplates;
        if (t != null)
        {
            // Control is read once, at spawning: a user's team gets the control and pass markers,
            // another team only the ball marker. The fields of the other group stay null, which
            // Show and SetMarker accept.
            if (team != null && team.IsUserControlled)
            {
                markerControl = SpawnMarker(t.markerControl);
                markerControlBall = SpawnMarker(t.markerControlBall);
                markerControlBallDefender = SpawnMarker(t.markerControlBallDefender);
                markerControlBallMidfielder = SpawnMarker(t.markerControlBallMidfielder);
                markerControlBallForward = SpawnMarker(t.markerControlBallForward);
                markerPass = SpawnMarker(t.markerPass);
            }
            else markerAiBall = SpawnMarker(t.markerAiBall);
        }
        if (fakeShadowTemplate != null) Engine.Instantiate(fakeShadowTemplate, Transform);
    }

    /// <summary>
    /// The marker becomes a child, so it follows the footballer, raised 0.01 above its origin and
    /// hidden until UpdateMarkers wants it.
    /// </summary>
    SceneObject? SpawnMarker(SceneObject? template)
    {
        if (template == null) return null;
        var marker = Engine.Instantiate(template, Transform);
        if (marker == null) return null;
        marker.Transform.LocalPosition = new Vector3(0, 0.01f, 0);
        marker.SetActive(false);
        return marker;
    }

    /// <summary>Shows the markers that fit who controls the footballer and who has the ball.</summary>
    public virtual void UpdateMarkers(float dt)
    {
        bool controlled = userControlIndex >= 0;
        bool hasBall = match != null && match.ballPlayer == this;
        bool shown = false;
        if (controlled && hasBall)
        {
            // At most one position marker wins, and the result decides about the general ball
            // marker below. A controlled midfielder on the ball shows markerControlBallMidfielder;
            // if that marker is missing, or the footballer is a goalkeeper, shown stays false and
            // markerControlBall appears instead.
            shown = Show(markerControlBallDefender, position == positions.defender, shown);
            shown = Show(markerControlBallMidfielder, position == positions.midfielder, shown);
            shown = Show(markerControlBallForward, position == positions.forward, shown);
        }
        else
        {
            Show(markerControlBallDefender, false, false);
            Show(markerControlBallMidfielder, false, false);
            Show(markerControlBallForward, false, false);
        }
        SetMarker(markerControl, controlled && !hasBall);
        SetMarker(markerControlBall, controlled && hasBall && !shown);
        bool passTarget = team != null && (team.potentialPassPlayer == this || team.passPlayer == this);
        SetMarker(markerPass, !controlled && passTarget);
        SetMarker(markerAiBall, !controlled && hasBall);
    }

    // A position marker shows only when no earlier one did; returns whether one is shown now.
    static bool Show(SceneObject? marker, bool wanted, bool alreadyShown)
    {
        bool show = wanted && !alreadyShown && marker != null;
        SetMarker(marker, show);
        return alreadyShown || show;
    }

    static void SetMarker(SceneObject? marker, bool active)
    {
        // Calls SetActive only on a real change, since this runs for several markers each frame.
        if (marker != null && !marker.IsDestroyed && marker.ActiveSelf != active) marker.SetActive(active);
    }

    /// <summary>After the team has placed the footballer.</summary>
    public virtual void OnPositionSet()
    {
        // Without this, the jump from the old place would count as distance covered in the next
        // PostUpdatePlayer.
        prevPos = Transform.Position;
        StopMoving(clearTargetPos: true, clearTargetObject: true, clearMarkPlayer: true, horizontalOnly: false);
        UpdateZoneAndVisibility(0, true, team, field);
    }

    /// <summary>Puts the footballer at <paramref name="p"/> with its controller switched off for the jump.</summary>
    public virtual void SetPosition(Vector3 p)
    {
        // The controller returns to the state it had, so one that was off stays off. prevPos is
        // not touched here; OnPositionSet does that once placing is finished.
        bool was = controller != null && controller.Enabled;
        if (controller != null) controller.Enabled = false;
        Transform.Position = p;
        if (controller != null) controller.Enabled = was;
    }

    public virtual bool CanPlayPosition(positions p)
    {
        foreach (var entry in positionProperties)
            if (entry != null && entry.position == p) return true;
        return false;
    }

    /// <summary>Enables the computer driver for the current position and disables every other.</summary>
    public virtual void SetAiComponent()
    {
        // Without position entries the driver found in Awake stays as it is.
        if (positionProperties.Length == 0) return;
        PtPlayerAi? chosen = null;
        // The first entry for the position decides. If that entry names no driver, the search
        // still ends and the choice falls to the standard driver for the role, with goalkeeper as
        // the default case.
        foreach (var entry in positionProperties)
            if (entry != null && entry.position == position) { chosen = entry.ai; break; }
        if (chosen == null)
        {
            chosen = position switch
            {
                positions.forward => RoleAi<PtPlayerAiForward>(),
                positions.midfielder => RoleAi<PtPlayerAiMidfielder>(),
                positions.defender => RoleAi<PtPlayerAiDefender>(),
                _ => RoleAi<PtPlayerAiGoalkeeper>(),
            };
        }
        ai = chosen;
        // Runs after RoleAi, which may just have added a component, so the new driver is among
        // those visited.
        foreach (var other in GetComponentsInChildren<PtPlayerAi>(true))
            other.Enabled = other == chosen;
    }

    /// <summary>
    /// Compares the exact type, so a class derived from T does not count as a match and a plain T
    /// is added beside it.
    /// </summary>
    T RoleAi<T>() where T : PtPlayerAi, new()
    {
        foreach (var a in GetComponentsInChildren<PtPlayerAi>(true))
            if (a.GetType() == typeof(T)) return (T)a;
        return SceneObject.AddComponent<T>();
    }

    /// <summary>
    /// Falls through the names in order of preference, skipping null and empty ones, and ends at
    /// the scene object's name.
    /// </summary>
    public virtual string GetAnyName()
    {
        if (!string.IsNullOrEmpty(firstName)) return firstName;
        if (!string.IsNullOrEmpty(lastName)) return lastName;
        if (!string.IsNullOrEmpty(preferredName)) return preferredName;
        if (!string.IsNullOrEmpty(shortName)) return shortName;
        if (!string.IsNullOrEmpty(name3Letters)) return name3Letters;
        return SceneObject.name;
    }
}

using System.Runtime.CompilerServices;
using System.Numerics;
using Turfline.Platform;

namespace Turfline.Match;

/// <summary>
/// A flat blob shadow under a footballer, the ball or any other pitch object. The owner makes
/// it as its child; on its first frame it moves under the shared "Fake Shadows" object so it
/// no longer turns or scales with the owner, then lies on the ground below the owner (or where
/// a ray along a scene light meets the ground) and shrinks and fades as the owner rises.
/// </summary>
public class PtFakeShadow : Behaviour
{
    public enum shadowUpdateModes { inLateUpdate = 0, inFixedUpdate = 1, maxModes = 2 }

    /// <summary>Height of the shadow above the pitch's ground.</summary>
    public const float offsetY = 0.01f;

    /// <summary>Name of the shared parent of every shadow.</summary>
    public const string holderName = "Fake Shadows";

    // ---- set by the template
    public float scaleOnGround = 1f;
    public float scaleAtMaxHeight = 0.5f;
    public float maxHeight = 30f;
    /// <summary>Multiplies the template's own alpha when the owner touches the ground.</summary>
    public float alphaOnGround = 1f;
    /// <summary>Multiplies the template's own alpha at <see cref="maxHeight"/> and above.</summary>
    public float alphaAtMaxHeight = 1f;
    public shadowUpdateModes updateMode = shadowUpdateModes.inLateUpdate;
    public bool updateRotation;
    public bool useLight;
    public LightType lightType = LightType.Directional;

    // ---- run time
    public PtFieldProperties? field;
    public PtPlayer? player;
    public PtBall? ball;
    /// <summary>The pitch object the shadow belongs to (the footballer, the ball, or another).</summary>
    public PtPitchObject? owner;
    public Light? sceneLight;
    public Vector3 lightRayOrigin, lightRayDirection;
    public Vector3 lightPrevPos;
    /// <summary>The light's Euler angles (degrees, each in [0, 360)) when its direction was last taken.</summary>
    public Vector3 lightPrevRotation;
    public Plane groundPlane = new(Vector3.UnitY, -offsetY);
    public float groundPlaneY = offsetY;

    public static SceneObject? fakeShadowHolder;

    static readonly List<PtFakeShadow> all = new();

    // The scene light's place, turn and ray, read once for every shadow until the light moves.
    static Light? readLight;
    static int readLightStamp;
    static Vector3 readLightPosition, readLightRotation, readLightForward;

    // What this shadow last put on its transform, and the transform's stamp after it: while the
    // stamp holds nobody else moved it, so an unchanged place or turn is not written again.
    Vector3 placedPosition;
    Quaternion placedRotation;
    int placedStamp = -1;
    bool untouched, wrote;

    MeshRenderer[] renderers = Array.Empty<MeshRenderer>();
    Color[] baseColours = Array.Empty<Color>();
    float alpha = -1f;
    bool shown = true;

    /// <summary>The current fade (1 = the template's own alpha).</summary>
    public float Alpha => alpha < 0f ? 1f : alpha;

    /// <summary>Makes a shadow from <paramref name="template"/> as a child of <paramref name="owner"/>.</summary>
    public static PtFakeShadow? Attach(PtPitchObject? owner, SceneObject? template)
    {
        if (owner == null || template == null || owner.IsDestroyed) return null;
        return Engine.Instantiate(template, owner.Transform)?.GetComponentInChildren<PtFakeShadow>(true);
    }

    /// <summary>The live shadow of <paramref name="obj"/>, whether it has had its first frame yet or not.</summary>
    public static PtFakeShadow? FindFor(PtPitchObject? obj)
    {
        if (obj == null) return null;
        for (int i = 0; i < all.Count; i++)
        {
            var s = all[i];
            if (s.owner == obj || (s.owner == null && s.Transform.IsChildOf(obj.Transform))) return s;
        }
        return null;
    }

    protected internal override void Awake() => all.Add(this);

    protected internal override void Start()
    {
        // The owner is found while the shadow is still its child.
        field = PtFieldProperties.Instance;
        player = GetComponentInParent<PtPlayer>();
        ball = GetComponentInParent<PtBall>();
        owner = (PtPitchObject?)player ?? ball ?? GetComponentInParent<PtPitchObject>();

        if (fakeShadowHolder == null || fakeShadowHolder.IsDestroyed) fakeShadowHolder = new SceneObject(holderName);
        Transform.SetParent(fakeShadowHolder.Transform, false);
        Transform.LocalPosition = Vector3.Zero;
        Transform.Rotation = Quaternion.Identity;

        renderers = GetComponentsInChildren<MeshRenderer>(true);
        baseColours = new Color[renderers.Length];
        for (int i = 0; i < renderers.Length; i++) baseColours[i] = renderers[i].material.color;

        if (useLight) FindLight();

        groundPlaneY = (field?.groundY ?? 0f) + offsetY;
        groundPlane = new Plane(Vector3.UnitY, -groundPlaneY);
        UpdatePosition();
    }

    void FindLight()
    {
        var lights = Light.All;
        for (int i = 0; i < lights.Count; i++)
        {
            if (lights[i].type != lightType) continue;
            sceneLight = lights[i];
            ReadLight(sceneLight);
            lightPrevPos = readLightPosition;
            lightPrevRotation = readLightRotation;
            lightRayOrigin = lightPrevPos;
            lightRayDirection = Direction(readLightForward);
            return;
        }
    }

    static void ReadLight(Light light)
    {
        int stamp = light.Transform.WorldStamp;
        if (light == readLight && stamp == readLightStamp) return;
        var t = light.Transform;
        readLightPosition = t.Position;
        readLightRotation = t.EulerAngles;
        readLightForward = t.Forward;
        readLight = light;
        readLightStamp = stamp;
    }

    static Vector3 Direction(Vector3 forward)
    {
        float length = forward.Length();
        return length > 1e-5f ? forward / length : Vector3.Zero;
    }

    protected internal override void LateUpdate()
    {
        if (updateMode == shadowUpdateModes.inLateUpdate) UpdatePosition();
    }

    protected internal override void FixedUpdate()
    {
        if (updateMode == shadowUpdateModes.inFixedUpdate) UpdatePosition();
    }

    public void UpdatePosition()
    {
        if (owner == null) return;
        // Re-parented away from its owner, the shadow would outlive it; it goes with it instead,
        // and hides while its owner is switched off.
        if (owner.IsDestroyed)
        {
            SceneObject.Destroy(SceneObject);
            owner = player = null;
            ball = null;
            return;
        }
        bool ownerShown = owner.SceneObject.ActiveInHierarchy;
        if (ownerShown != shown) Show(ownerShown);
        // Only the picture has shadows: while nothing draws they wait, and lie down again on the next drawn frame.
        if (!Screen.IsDrawn) return;
        untouched = placedStamp == Transform.WorldStamp;
        wrote = false;
        Follow(owner);
        if (wrote) placedStamp = Transform.WorldStamp;
    }

    void Follow(PtPitchObject owner)
    {
        Vector3 p;
        if (ball == null || player != null)
        {
            var source = player != null ? player : owner;
            p = source.Transform.Position;
            if (updateRotation) Turn(source.Transform.Rotation);
        }
        else
        {
            p = updateMode == shadowUpdateModes.inFixedUpdate && ball.rb != null ? ball.rb.Position : ball.Transform.Position;
            p -= Vector3.UnitY * ball.radius;
        }

        float groundY = field?.groundY ?? 0f;
        float height = p.Y - groundY;
        float s = ZrUtils.Lerp(height, 0f, maxHeight, scaleOnGround, scaleAtMaxHeight);
        if (Transform.LocalScale.X != s)
        {
            Transform.LocalScale = new Vector3(s, s, s);
            wrote = true;
        }
        SetAlpha(ZrUtils.Lerp(height, 0f, maxHeight, alphaOnGround, alphaAtMaxHeight));

        if (!useLight || sceneLight == null)
        {
            Place(new Vector3(p.X, groundY + offsetY, p.Z));
            return;
        }

        ReadLight(sceneLight);
        var lightPos = readLightPosition;
        var lightRot = readLightRotation;
        bool unchanged = Vector3.DistanceSquared(lightPos, lightPrevPos) < 1e-10f &&
                         Vector3.DistanceSquared(lightRot, lightPrevRotation) < 1e-10f;
        if (!unchanged)
        {
            lightPrevPos = lightPos;
            lightPrevRotation = lightRot;
            lightRayDirection = Direction(readLightForward);
        }

        lightRayOrigin = new Vector3(p.X, p.Y > groundPlaneY ? p.Y : groundPlaneY + 0.001f, p.Z);
        if (IntersectGround(lightRayOrigin, lightRayDirection, out float t))
            Place(lightRayOrigin + lightRayDirection * t);
    }

    // A write turns the world value back into the holder's space and refreshes the matrices
    // under it; an unchanged one is skipped.
    void Place(Vector3 position)
    {
        if (untouched && position == placedPosition) return;
        Transform.Position = position;
        placedPosition = position;
        wrote = true;
    }

    void Turn(Quaternion rotation)
    {
        if (untouched && rotation == placedRotation) return;
        Transform.Rotation = rotation;
        placedRotation = rotation;
        wrote = true;
    }

    bool IntersectGround(Vector3 origin, Vector3 direction, out float t)
    {
        t = 0f;
        float d = Vector3.Dot(direction, groundPlane.Normal);
        if (MathF.Abs(d) <= 8f * float.Epsilon) return false;
        t = (-Vector3.Dot(origin, groundPlane.Normal) - groundPlane.D) / d;
        return t > 0f;
    }

    void SetAlpha(float a)
    {
        if (a == alpha) return;
        alpha = a;
        for (int i = 0; i < renderers.Length; i++)
        {
            var c = baseColours[i];
            renderers[i].material.color = c.WithAlpha(c.a * a);
        }
    }

    void Show(bool visible)
    {
        shown = visible;
        for (int i = 0; i < renderers.Length; i++) renderers[i].visible = visible;
    }

    protected internal override void OnDestroy()
    {
        all.Remove(this);
        field = null;
        player = null;
        ball = null;
        owner = null;
        sceneLight = null;
    }

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    internal static void ResetStatics()
    {
        fakeShadowHolder = null;
        readLight = null;
        readLightStamp = 0;
        all.Clear();
    }
}

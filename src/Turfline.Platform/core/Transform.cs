using System.Numerics;

namespace Turfline.Platform;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are
/// derived on demand and kept (the matrix, its inverse, the position and the rotation) until this
/// transform or a parent changes: footballers stand under their team, and the game asks where they
/// are many times a frame.
/// </summary>
public sealed class Transform
{
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Transform? parent;
    readonly List<Transform> children = new();
    Matrix4x4 worldMatrix = Matrix4x4.Identity, inverseMatrix = Matrix4x4.Identity;
    Vector3 worldPosition;
    Quaternion worldRotation = Quaternion.Identity;
    // Which world values are kept. A child keeps something only while its parent does too (each is
    // derived from the parent's), so a change clears this subtree down to where nothing is kept.
    byte kept;
    const byte keptMatrix = 1, keptInverse = 2, keptPosition = 4, keptRotation = 8;
    int moves;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public string Name => SceneObject.name;
    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    internal List<Transform> Children => children;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    // Writing the very floats already there changes nothing, so what is kept stays (a footballer
    // standing still, or running straight, is put where he is and turned the way he faces every frame).
    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (Same(value, localPosition)) return;
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            var q = Quaternion.Normalize(value);
            if (Same(q, localRotation)) return;
            localRotation = q;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (Same(value, localScale)) return;
            localScale = value;
            MarkDirty();
        }
    }

    // Bit for bit: -0 is not 0 here, since what follows may tell them apart.
    static bool Same(Vector3 a, Vector3 b) =>
        BitConverter.SingleToUInt32Bits(a.X) == BitConverter.SingleToUInt32Bits(b.X) &&
        BitConverter.SingleToUInt32Bits(a.Y) == BitConverter.SingleToUInt32Bits(b.Y) &&
        BitConverter.SingleToUInt32Bits(a.Z) == BitConverter.SingleToUInt32Bits(b.Z);

    static bool Same(Quaternion a, Quaternion b) =>
        BitConverter.SingleToUInt32Bits(a.X) == BitConverter.SingleToUInt32Bits(b.X) &&
        BitConverter.SingleToUInt32Bits(a.Y) == BitConverter.SingleToUInt32Bits(b.Y) &&
        BitConverter.SingleToUInt32Bits(a.Z) == BitConverter.SingleToUInt32Bits(b.Z) &&
        BitConverter.SingleToUInt32Bits(a.W) == BitConverter.SingleToUInt32Bits(b.W);

    public Matrix4x4 LocalMatrix =>
        ExactMath.Multiply(ExactMath.Multiply(Matrix4x4.CreateScale(localScale), Matrix4x4.CreateFromQuaternion(localRotation)),
            Matrix4x4.CreateTranslation(localPosition));

    /// <summary>Local to world (row-vector convention of System.Numerics: v * M).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if ((kept & keptMatrix) == 0)
            {
                worldMatrix = parent == null ? LocalMatrix : ExactMath.Multiply(LocalMatrix, parent.LocalToWorld);
                kept |= keptMatrix;
            }
            return worldMatrix;
        }
    }

    /// <summary>
    /// A number that stays the same for as long as neither this transform nor a parent changes,
    /// so a value derived from where it is can be kept until it does.
    /// </summary>
    internal int WorldStamp
    {
        get
        {
            // Once the world matrix is current, the next change of this transform or a parent
            // marks it stale again, and that counts a move.
            if ((kept & keptMatrix) == 0) _ = LocalToWorld;
            return moves;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            if ((kept & keptInverse) == 0)
            {
                inverseMatrix = ExactMath.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;
                kept |= keptInverse;
            }
            return inverseMatrix;
        }
    }

    public Vector3 Position
    {
        get
        {
            if (parent == null) return localPosition;
            if ((kept & keptPosition) == 0)
            {
                worldPosition = ExactMath.Transform(localPosition, parent.LocalToWorld);
                kept |= keptPosition;
            }
            return worldPosition;
        }
        set => LocalPosition = parent == null ? value : ExactMath.Transform(value, parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        get
        {
            // A root keeps nothing here, but the mark tells its change to reach the children that keep theirs.
            if (parent == null)
            {
                kept |= keptRotation;
                return localRotation;
            }
            if ((kept & keptRotation) == 0)
            {
                worldRotation = Quaternion.Normalize(localRotation * parent.Rotation);
                kept |= keptRotation;
            }
            return worldRotation;
        }
        set => LocalRotation = parent == null ? value : value * Quaternion.Inverse(parent.Rotation);
    }

    public Vector3 LossyScale => parent == null ? localScale : localScale * parent.LossyScale;

    /// <summary>+z of this transform in world space (the facing direction).</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Euler angles in degrees (pitch about x, yaw about y, roll about z), applied yaw, pitch, roll.</summary>
    public Vector3 EulerAngles
    {
        get => ToEuler(Rotation);
        set => Rotation = FromEuler(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => ToEuler(localRotation);
        set => LocalRotation = FromEuler(value);
    }

    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Deg2Rad, degrees.X * Deg2Rad, degrees.Z * Deg2Rad);

    public static Vector3 ToEuler(Quaternion q)
    {
        // Inverse of CreateFromYawPitchRoll (yaw about Y, pitch about X, roll about Z).
        float sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch = MathF.Abs(sinPitch) >= 1f ? MathF.CopySign(MathF.PI / 2f, sinPitch) : MathF.Asin(sinPitch);
        float yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(Wrap360(pitch * Rad2Deg), Wrap360(yaw * Rad2Deg), Wrap360(roll * Rad2Deg));
    }

    const float Deg2Rad = MathF.PI / 180f;
    const float Rad2Deg = 180f / MathF.PI;

    static float Wrap360(float a)
    {
        a %= 360f;
        return a < 0f ? a + 360f : a;
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local) => ExactMath.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => ExactMath.Transform(world, WorldToLocal);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Turns +z towards the target; the up hint keeps the object upright.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = LookRotation(dir, up);
    }

    /// <summary>A rotation whose +z points along forward, with +y as close to up as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
            r = Vector3.Cross(MathF.Abs(f.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = FromEuler(eulerDegrees) * localRotation;

    /// <summary>Rotates about a world axis through this object's position.</summary>
    public void RotateAround(Vector3 axis, float degrees) =>
        Rotation = Rotation * Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Deg2Rad);

    /// <summary>Called before anything is put under this transform (a rig that poses it only on demand catches up).</summary>
    internal Action? beforeChildAdded;

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        newParent?.beforeChildAdded?.Invoke();
        for (var t = newParent; t != null; t = t.parent)
            if (t == this) throw new InvalidOperationException("A transform cannot be parented to its own child.");
        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        bool wasActive = SceneObject.ActiveInHierarchy;
        parent?.children.Remove(this);
        SceneObject.DetachFromScene();
        parent = newParent;
        newParent?.children.Add(this);
        Engine.TreeChanged();
        SceneObject.RefreshChain();
        SceneObject.AttachToScene(newParent?.SceneObject);
        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
            var ps = newParent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        MarkDirty();
        SceneObject.OnParentChanged(wasActive);
    }

    /// <summary>This transform's place among its parent's children (0 for a root).</summary>
    public int GetSiblingIndex() => parent == null ? 0 : parent.children.IndexOf(this);

    /// <summary>Moves this transform within its parent's children; siblings draw and update in this order.</summary>
    public void SetSiblingIndex(int index)
    {
        if (parent == null) return;
        var list = parent.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Engine.TreeChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Cuts a destroyed object loose from its parent and scene.</summary>
    internal void SetParentForDestroy()
    {
        if (parent != null) parent.children.Remove(this);
        else SceneObject.scene?.roots.Remove(SceneObject);
        parent = null;
        Engine.TreeChanged();
        SceneObject.RefreshChain();
    }

    static float Div(float a, float b) => b == 0f ? a : a / b;

    /// <summary>Finds a descendant by name; a path "a/b" walks child names.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in current.children)
                if (c.SceneObject.name == part) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Depth-first search of the whole subtree for a name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.SceneObject.name == name) return c;
            var r = c.FindDeep(name);
            if (r != null) return r;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    void MarkDirty()
    {
        // Nothing kept here means nothing kept below, so there is nothing more to clear.
        if (kept == 0) return;
        // A current matrix going stale is what counts a move (see WorldStamp).
        if ((kept & keptMatrix) != 0) moves++;
        kept = 0;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }
}

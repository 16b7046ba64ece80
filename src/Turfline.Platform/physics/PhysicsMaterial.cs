namespace Turfline.Platform.Physics;

/// <summary>How two materials' values are merged at a contact.</summary>
public enum PhysicsMaterialCombine { Average, Minimum, Multiply, Maximum }

/// <summary>
/// Surface response of a body, collider or the ground. Shared by reference so one grass or net
/// material can serve many colliders.
/// </summary>
public sealed class PhysicsMaterial
{
    /// <summary>Restitution, 0 = no bounce, 1 = fully elastic.</summary>
    public float bounciness;
    public float dynamicFriction = 0.6f;
    public float staticFriction = 0.6f;
    /// <summary>Rolling resistance: a ball rolling on flat ground slows by rollingFriction × g.</summary>
    public float rollingFriction;
    public PhysicsMaterialCombine bounceCombine = PhysicsMaterialCombine.Average;
    /// <summary>Used for both frictions and the rolling resistance.</summary>
    public PhysicsMaterialCombine frictionCombine = PhysicsMaterialCombine.Average;

    public PhysicsMaterial() { }

    public PhysicsMaterial(float bounciness, float dynamicFriction, float staticFriction, float rollingFriction = 0f)
    {
        this.bounciness = bounciness;
        this.dynamicFriction = dynamicFriction;
        this.staticFriction = staticFriction;
        this.rollingFriction = rollingFriction;
    }

    // The common engine rule: both sides name a mode, the higher one in the order
    // Average < Minimum < Multiply < Maximum wins. Averaging by default keeps authoring simple,
    // and a net can still force a dead contact by asking for Minimum bounce.
    internal static float Combine(float a, float b, PhysicsMaterialCombine modeA, PhysicsMaterialCombine modeB)
    {
        var mode = modeA > modeB ? modeA : modeB;
        return mode switch
        {
            PhysicsMaterialCombine.Minimum => MathF.Min(a, b),
            PhysicsMaterialCombine.Multiply => a * b,
            PhysicsMaterialCombine.Maximum => MathF.Max(a, b),
            _ => (a + b) * 0.5f,
        };
    }
}

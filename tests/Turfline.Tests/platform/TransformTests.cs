/*
 * Compares the world values a Transform hands out with values recomputed from the local ones up
 * the parent chain, and checks when a write counts as a move. The helpers World, Inverse, Position
 * and Rotation do the recomputing, and Read compares one of them with the property, float for
 * float. The random test mixes edits, parent changes and reads over four objects before checking
 * them all; the other test watches WorldStamp.
 */
using System.Numerics;
using CsCheck;
using Turfline.Platform;

namespace Turfline.Tests.Platform;

public sealed class TransformTests : EngineTest
{
    // Where a transform is, worked out afresh from the local values up the parents.
    static Matrix4x4 World(Transform t) => t.Parent == null ? t.LocalMatrix : ExactMath.Multiply(t.LocalMatrix, World(t.Parent));
    static Matrix4x4 Inverse(Transform t) => ExactMath.Invert(World(t), out var inv) ? inv : Matrix4x4.Identity;
    /// <summary>
    /// Sends the local position through the parent's matrix instead of reading the translation out
    /// of World(t); the comparison is exact, so the order of float operations matters.
    /// </summary>
    static Vector3 Position(Transform t) => t.Parent == null ? t.LocalPosition : ExactMath.Transform(t.LocalPosition, World(t.Parent));
    /// <summary>
    /// Normalizes at every level below the root, since doing it once at the end could round
    /// differently.
    /// </summary>
    static Quaternion Rotation(Transform t) => t.Parent == null ? t.LocalRotation : Quaternion.Normalize(t.LocalRotation * Rotation(t.Parent));

    static void Read(Transform t, int what)
    {
        switch (what)
        {
            case 0: Assert.Equal(Position(t), t.Position); break;
            case 1: Assert.Equal(Rotation(t), t.Rotation); break;
            case 2: Assert.Equal(World(t), t.LocalToWorld); break;
            default: Assert.Equal(Inverse(t), t.WorldToLocal); break;
        }
    }

    [Fact]
    public void KeptWorldValuesAreTheFloatsOfFreshOnesThroughEveryChange()
    {
        // A step changes one of four objects (locally, in the world, or its parent) or reads one
        // world value of it, so every mix of kept and stale values up and down the tree comes up.
        var step = Gen.Select(Gen.Int[0, 3], Gen.Int[0, 9], Gen.Float[0.5f, 2f], Gen.Int[-1, 3]);
        step.Array[1, 30].Sample(steps =>
        {
            var t = Enumerable.Range(0, 4).Select(i => new SceneObject("t" + i).Transform).ToArray();
            t[1].SetParent(t[0], false);
            t[2].SetParent(t[1], false);
            foreach (var (who, what, x, other) in steps)
            {
                var o = t[who];
                var turn = Quaternion.CreateFromYawPitchRoll(x, x * 0.3f, -x * 0.2f);
                switch (what)
                {
                    case 0: o.LocalPosition = new Vector3(x, -x, 2 * x); break;
                    case 1: o.LocalRotation = turn; break;
                    case 2: o.LocalScale = new Vector3(x, 1, 2 - x * 0.5f); break;
                    case 3: o.Position = new Vector3(-x, x, 3); break;
                    case 4: o.Rotation = turn; break;
                    case 5:
                        // A negative index detaches the object. Otherwise IsChildOf guards against
                        // a loop of parents, in which World would recurse without end. Comparing x
                        // with 1 exercises both values of the second argument.
                        if (other < 0) o.SetParent(null, x > 1f);
                        else if (!t[other].IsChildOf(o)) o.SetParent(t[other], x > 1f);
                        break;
                    // Values 6 to 9 become reads 0 to 3. Reading between edits gives a world value
                    // the chance to be kept before a later edit makes it stale.
                    default: Read(o, what - 6); break;
                }
            }
            foreach (var o in t)
                for (int what = 0; what < 4; what++) Read(o, what);
            foreach (var o in t) Engine.DestroyImmediate(o.SceneObject);
        }, iter: 2000, threads: 1);   // the engine lives on one thread
    }

    [Fact]
    public void WritingTheFloatsAlreadyThereIsNoMoveButMinusZeroIsNotZero()
    {
        var t = new SceneObject("t", new SceneObject("parent").Transform).Transform;
        t.LocalPosition = new Vector3(0, 1, 2);
        int stamp = t.WorldStamp;
        t.LocalPosition = new Vector3(0, 1, 2);
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
        Assert.Equal(stamp, t.WorldStamp);

        // -0f == 0f is true, so an ordinary float comparison would miss this write; the stamp has
        // to change and the sign has to be stored.
        t.LocalPosition = new Vector3(-0f, 1, 2);
        Assert.NotEqual(stamp, t.WorldStamp);
        Assert.True(float.IsNegative(t.LocalPosition.X));
    }
}

/*
 * Checks how CharacterMover moves a standing body through a PhysicsWorld of boxes above ground at
 * height zero. The first class pins down single behaviours: sliding, snapping to the ground,
 * stepping up, hitting the head and ignoring what should not block. Each test builds a world,
 * places a mover by its feet, calls Move with a displacement and reads the returned sides,
 * isGrounded and position. The second class moves two movers through random boxes, one with the
 * broad phase and one without, and demands identical results.
 */
using System.Numerics;
using CsCheck;
using Turfline.Platform.Physics;
using static Turfline.Tests.Platform.PhysicsFixture;

namespace Turfline.Tests.Platform;

/// <summary>
/// xUnit runs the classes of one collection one after another, never in parallel with each other.
/// </summary>
[Collection("engine")]
public class CharacterMoverTests
{
    /// <summary>
    /// A displacement, not a velocity: the drop during one step at the speed gained over ten steps
    /// of gravity.
    /// </summary>
    static readonly Vector3 fall = new(0f, -9.81f * dt * dt * 10f, 0f);

    static CharacterMover Player(PhysicsWorld world, Vector3 feet) => new(world) { radius = 0.3f, height = 1.8f, position = feet };

    [Theory]
    [InlineData(0f)]
    [InlineData(0.6f)]
    public void SlidesAlongAWallAndStaysGrounded(float wallYaw)
    {
        var world = World();
        var turn = Quaternion.CreateFromYawPitchRoll(wallYaw, 0f, 0f);
        var wallNormal = Vector3.Transform(-Vector3.UnitX, turn);
        var along = Vector3.Transform(Vector3.UnitZ, turn);
        // BoxCollider takes half sizes, so this wall is 0.2 thick and 60 long, and its near face
        // lies 0.9 from the start.
        var wall = new BoxCollider(Vector3.Transform(new Vector3(1f, 1.5f, 0f), turn), new Vector3(0.1f, 1.5f, 30f), turn);
        world.Add(wall);
        var mover = Player(world, Vector3.Zero);
        // Pushes at 45 degrees into the wall, so about 0.113 of each 0.16 runs along it and the
        // same amount against it.
        var push = Vector3.Normalize(along - wallNormal) * 0.16f;

        for (int i = 0; i < 60; i++)
        {
            var flags = mover.Move(push + fall);
            Assert.True(mover.isGrounded, $"move {i} left the ground");
            Assert.Equal(0f, mover.position.Y);
            // Contact comes on the sixth move, once 0.6 towards the wall is used up; the first
            // eleven moves are left unchecked.
            if (i > 10) Assert.Equal(CollisionSides.Sides | CollisionSides.Below, flags);
        }
        // Distance from the mover's axis to the wall's face, which should equal the radius.
        float gap = Vector3.Dot(mover.position - wall.center, wallNormal) - 0.1f;
        Assert.InRange(gap, 0.3f - 1e-3f, 0.3f + 1e-3f);
        float travelled = Vector3.Dot(mover.position, along);
        // Sliding must keep the whole part along the wall: 60 * 0.16 * 0.7071 is about 6.79.
        Assert.InRange(travelled, 60 * 0.16f * 0.70f, 60 * 0.16f * 0.71f);
    }

    [Fact]
    public void OneLongMoveCannotCrossAThinWall()
    {
        var world = World();
        world.Add(new BoxCollider(new Vector3(2f, 1f, 0f), new Vector3(0.02f, 1f, 3f)));
        var mover = Player(world, Vector3.Zero);
        var flags = mover.Move(new Vector3(6f, 0f, 0f));
        Assert.Equal(CollisionSides.Sides | CollisionSides.Below, flags);
        // The 6 unit move jumps far beyond a wall only 0.04 thick, so testing the end position
        // alone would miss it. The mover stops a radius short of the face, at 1.68.
        Assert.Equal(2f - 0.02f - 0.3f, mover.position.X, 3);
    }

    /// <summary>
    /// A purely sideways move pulls a gap of 0.03 down to the ground, leaves 0.5 in the air and
    /// lifts a start 0.4 below ground back to zero.
    /// </summary>
    [Theory]
    [InlineData(0.03f, 0f, true)]
    [InlineData(0.5f, 0.5f, false)]
    [InlineData(-0.4f, 0f, true)]
    public void NeverSinksAndSnapsOnlyWhenClose(float startY, float endY, bool grounded)
    {
        var world = World();
        var mover = Player(world, new Vector3(0f, startY, 0f));
        var flags = mover.Move(new Vector3(0.1f, 0f, 0f));
        Assert.Equal(endY, mover.position.Y, 5);
        Assert.Equal(grounded, mover.isGrounded);
        Assert.Equal(grounded ? CollisionSides.Below : CollisionSides.None, flags);
    }

    [Fact]
    public void JumpingDoesNotSnapBack()
    {
        var world = World();
        var mover = Player(world, Vector3.Zero);
        mover.Move(fall);
        Assert.True(mover.isGrounded);
        // The rise of 0.02 is smaller than the 0.03 gap that gets snapped elsewhere, so moving
        // upwards has to switch the snap off.
        mover.Move(new Vector3(0f, 0.02f, 0f));
        Assert.False(mover.isGrounded);
        Assert.Equal(0.02f, mover.position.Y, 5);
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.6f, false)]
    public void StepsOntoLowLedgesOnly(float ledge, bool climbs)
    {
        var world = World();
        // The box runs from x = 1 to x = 3 with its top at the ledge height. Twenty moves of 0.15
        // would reach x = 3 if nothing blocked.
        world.Add(new BoxCollider(new Vector3(2f, ledge / 2f, 0f), new Vector3(1f, ledge / 2f, 2f)));
        var mover = Player(world, Vector3.Zero);
        mover.stepOffset = 0.3f;
        for (int i = 0; i < 20; i++)
        {
            mover.Move(new Vector3(0.15f, 0f, 0f) + fall);
            Assert.True(mover.isGrounded, $"move {i}");
        }
        if (climbs)
        {
            Assert.Equal(ledge, mover.position.Y, 3);
            Assert.True(mover.position.X > 1.5f);
        }
        else
        {
            Assert.Equal(0f, mover.position.Y);
            // Blocked by the higher ledge, the mover rests a radius in front of its face, at 0.7.
            Assert.Equal(1f - 0.3f, mover.position.X, 3);
        }
    }

    [Fact]
    public void HeadHitsTheBarAbove()
    {
        var world = World();
        world.Add(new BoxCollider(new Vector3(0f, 2.5f, 0f), new Vector3(1f, 0.06f, 1f)));
        var mover = Player(world, Vector3.Zero);
        var flags = mover.Move(new Vector3(0f, 1f, 0f));
        Assert.Equal(CollisionSides.Above, flags);
        // The bar's underside is at 2.44, so feet under a body 1.8 high can rise 0.64 of the 1
        // asked for.
        Assert.Equal(2.5f - 0.06f - 1.8f, mover.position.Y, 3);
        Assert.False(mover.isGrounded);
    }

    [Fact]
    public void TriggersAndMaskedLayersDoNotBlock()
    {
        var world = World();
        world.Add(new BoxCollider(new Vector3(1f, 1f, 0f), new Vector3(0.1f, 1f, 3f)) { isTrigger = true });
        world.Add(new BoxCollider(new Vector3(2f, 1f, 0f), new Vector3(0.1f, 1f, 3f)) { layer = 5 });
        var mover = Player(world, Vector3.Zero);
        // Clears bit 5 alone, so the second box is masked out while other layers still block.
        mover.collisionMask = ~(1 << 5);
        mover.Move(new Vector3(3f, 0f, 0f));
        Assert.Equal(3f, mover.position.X, 4);
    }
}

/// <summary>The movers' broad phase leaves out only boxes the exact test would have passed over.</summary>
[Collection("engine")]
public class MoverBroadPhaseTests
{
    static readonly Gen<Vector3> spot = Gen.Select(Gen.Float[-12f, 12f], Gen.Float[0f, 1.5f], Gen.Float[-12f, 12f], (x, y, z) => new Vector3(x, y, z));
    /// <summary>
    /// Kind 0 gives a turned box, with angles taken from its sizes, and kind 1 a trigger if it is
    /// also low (hy under 0.3). The rest are solid and axis-aligned.
    /// </summary>
    static readonly Gen<BoxCollider> box = Gen.Select(spot, Gen.Float[0.02f, 6f], Gen.Float[0.02f, 2f], Gen.Float[0.02f, 6f], Gen.Int[0, 3],
        (c, hx, hy, hz, kind) => new BoxCollider(c, new Vector3(hx, hy, hz),
            kind == 0 ? Quaternion.CreateFromYawPitchRoll(0.3f + hy, 0.1f * hz, 0f) : Quaternion.Identity) { isTrigger = kind == 1 && hy < 0.3f });
    static readonly Gen<Vector3> move = Gen.Select(Gen.Float[-0.6f, 0.6f], Gen.Float[-0.1f, 0.05f], Gen.Float[-0.6f, 0.6f], (x, y, z) => new Vector3(x, y, z));

    [Fact]
    public void MovesThroughACrowdOfBoxesEndBitForBitWhereTestingEveryBoxEnds()
    {
        var near = Gen.Select(Gen.Float[-7f, 7f], Gen.Float[-7f, 7f], (x, z) => new Vector3(x, 0f, z));
        Gen.Select(box.Array[1, 25], near, move.Array[1, 40], Gen.Float[0.1f, 0.99f]).Sample((boxes, offset, moves, radius) =>
        {
            // Around the first box, reaching past its ends when it is turned.
            var start = new Vector3(boxes[0].center.X, 0f, boxes[0].center.Z) + offset;
            var world = PhysicsFixture.World();
            foreach (var b in boxes) world.Add(b);
            var gridded = new CharacterMover(world) { radius = radius, position = start };
            // Same world, start and radius; only the broad phase differs, so a difference in the
            // results must come from it.
            var every = new CharacterMover(world) { radius = radius, position = start, useBroadPhase = false };
            for (int i = 0; i < moves.Length; i++)
            {
                var a = gridded.Move(moves[i]);
                var b = every.Move(moves[i]);
                Assert.Equal(b, a);
                // Exact equality after each move, so a failure points to the first move where the
                // two part.
                Assert.Equal(every.position, gridded.position);
                // A box moved between moves is seen at once.
                if (i == moves.Length / 2) boxes[0].center += new Vector3(1.5f, 0f, -0.5f);
            }
        });
    }
}

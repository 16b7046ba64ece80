/*
 * Checks the camera's mapping between world and screen: directions, the kept projection and the
 * ray back to the ground. WorldToScreenPoint gives pixels in X and Y, with Y growing upwards, and
 * the distance in front of the camera in Z. The tests set the static Screen size before
 * projecting, because the result depends on it. The ray test runs the mapping both ways, from
 * pixel to ground and back.
 */
using System.Numerics;
using Turfline.Platform;

namespace Turfline.Tests.Platform;

public sealed class CameraTests : EngineTest
{
    /// <summary>
    /// Position is set before LookAt, since the direction to the target depends on where the camera
    /// stands.
    /// </summary>
    static Camera MakeCamera(Vector3 position, Vector3 target)
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Transform.Position = position;
        cam.Transform.LookAt(target);
        return cam;
    }

    [Fact]
    public void RightUpAndForwardOfTheCameraLandRightUpAndInFront()
    {
        Screen.Width = 1280; Screen.Height = 720;
        var cam = MakeCamera(new Vector3(3, 20, -60), new Vector3(0, 0, 0));
        var t = cam.Transform;
        var centre = t.Position + t.Forward * 50f;

        var c = cam.WorldToScreenPoint(centre);
        var r = cam.WorldToScreenPoint(centre + t.Right * 5f);
        var u = cam.WorldToScreenPoint(centre + t.Up * 5f);

        // A point straight ahead lands at half of 1280 by 720, and its Z is the 50 units it was
        // moved forward.
        Assert.Equal(640f, c.X, 1f);
        Assert.Equal(360f, c.Y, 1f);
        Assert.Equal(50f, c.Z, 0.01f);
        Assert.True(r.X > c.X + 10, $"right of the camera drew at x {r.X}, centre {c.X}");
        Assert.True(u.Y > c.Y + 10, $"above the camera drew at y {u.Y}, centre {c.Y}");
    }

    [Theory]
    [InlineData("move")]
    [InlineData("turn")]
    [InlineData("move the rig")]
    [InlineData("zoom")]
    [InlineData("clip planes")]
    [InlineData("window")]
    public void AKeptProjectionFollowsEveryChangeAndGivesTheFloatsOfAFreshOne(string change)
    {
        Screen.Width = 1280; Screen.Height = 720;
        var rig = new SceneObject("rig");
        var cam = MakeCamera(new Vector3(3, 20, -60), Vector3.Zero);
        cam.Transform.SetParent(rig.Transform);
        var point = new Vector3(7, 1, 12);
        // Without this call nothing would be kept yet, and a projection that missed a change could
        // not show up below.
        cam.WorldToScreenPoint(point);   // both matrices kept from here on

        var t = cam.Transform;
        switch (change)
        {
            case "move": t.Position += new Vector3(0.5f, 0, 0.25f); break;
            case "turn": t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.1f) * t.Rotation; break;
            // Only the parent moves here; the camera's local values stay the same while its world
            // position changes.
            case "move the rig": rig.Transform.LocalPosition = new Vector3(-2, 0, 1); break;
            case "zoom": cam.fieldOfView = 35f; break;
            case "clip planes": cam.nearClipPlane = 1f; break;
            case "window": Screen.Width = 1920; Screen.Height = 1080; break;
        }
        // If this read marks the transforms as up to date, the camera must still notice that its
        // own matrices are old.
        _ = rig.Transform.LocalToWorld;   // something else reads the world in between

        var view = Vector3.Transform(point, Camera.ViewFrom(t.Position, t.Rotation));
        var clip = Vector4.Transform(new Vector4(view, 1f), Matrix4x4.CreatePerspectiveFieldOfView(
            cam.fieldOfView * MathF.PI / 180f, (float)Screen.Width / Screen.Height, cam.nearClipPlane, cam.farClipPlane));
        // Dividing by W gives -1 to 1, which is scaled to pixels: 0 becomes 0.5 * 1280 = 640. View
        // space looks along negative Z, so the sign is turned to give a positive depth.
        var fresh = new Vector3((clip.X / clip.W * 0.5f + 0.5f) * Screen.Width, (clip.Y / clip.W * 0.5f + 0.5f) * Screen.Height, -view.Z);
        // The comparison is exact, so the camera's arithmetic must round just as the steps above
        // do.
        Assert.Equal(fresh, cam.WorldToScreenPoint(point));
    }

    [Theory]
    [InlineData(100f, 80f)]
    [InlineData(1200f, 420f)]
    [InlineData(640f, 360f)]
    public void ScreenRayPassesThroughThePointThatProjectsThere(float px, float py)
    {
        Screen.Width = 1280; Screen.Height = 720;
        var cam = MakeCamera(new Vector3(0, 30, -70), new Vector3(0, 0, 5));
        Assert.True(cam.ScreenToGround(new Vector2(px, py), 0f, out var ground));
        var back = cam.WorldToScreenPoint(ground);
        Assert.Equal(px, back.X, 0.5f);
        Assert.Equal(py, back.Y, 0.5f);
    }
}

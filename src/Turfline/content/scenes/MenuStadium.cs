using System.Numerics;
using Turfline.Platform;

namespace Turfline.Assets;

/// <summary>
/// The main menu's live view: Greenfield Park under a slow camera going round the stands, beside
/// the menu. It shows only while the main menu does; behind the other screens the usual backdrop
/// stands and the stadium is switched off, so it costs them nothing.
/// </summary>
public sealed class MenuStadium : Behaviour
{
    public PtBaseMenu? mainMenu;
    /// <summary>The plain backdrop the other screens stand on, and the shade the main menu's column stands on.</summary>
    public SceneObject? backdrop, shade;
    public SceneObject? stadium;
    public Transform? cameraRig;
    /// <summary>Degrees a second the camera goes round.</summary>
    public float turnRate = 2.5f;
    public float radius = 50f, height = 17f;

    /// <summary>The share of the window's width the main menu's column takes, left of the stadium.</summary>
    public const float MenuColumn = 0.42f;

    float angle = 200f;
    bool? shown;

    protected internal override void Update()
    {
        bool show = mainMenu != null && mainMenu.IsVisible;
        if (show != shown)
        {
            shown = show;
            backdrop?.SetActive(!show);
            shade?.SetActive(show);
            stadium?.SetActive(show);
        }
        if (!show || cameraRig == null) return;
        angle += turnRate * GameTime.RealDeltaTime;
        float a = angle * MathF.PI / 180f;
        // Round inside the bowl, over the boards, looking past the centre spot across to the far stands.
        cameraRig.Position = new Vector3(MathF.Cos(a) * radius, height, MathF.Sin(a) * radius * 0.64f);
        cameraRig.LookAt(new Vector3(MathF.Cos(a + 2.4f) * 14f, 2f, MathF.Sin(a + 2.4f) * 10f));
    }

    /// <summary>Builds the stadium, its light and camera under a root that starts switched off.</summary>
    public static MenuStadium Build(SceneObject backdrop, SceneObject shade, PtBaseMenu mainMenu)
    {
        var look = PitchLook.Green;
        var view = new SceneObject("Menu Stadium").AddComponent<MenuStadium>();
        var root = new SceneObject("Stadium", view.Transform);
        PitchScene.BuildStadiumView(look, root.Transform);
        var ball = new SceneObject("Ball", root.Transform).AddComponent<MeshRenderer>();
        ball.mesh = MeshBuilder.Sphere(BallContent.radius, 8, 12);
        ball.material = new Material(Color.FromHex("#F4F4F0"));
        ball.Transform.LocalPosition = new Vector3(0, BallContent.radius, 0);

        var sun = new SceneObject("Sun", root.Transform);
        sun.Transform.Rotation = Transform.LookRotation(new Vector3(0.35f, -1f, 0.55f));
        sun.AddComponent<Light>().color = look.sunColor;
        Light.ambient = look.ambient;

        var cam = new SceneObject("Menu Camera", root.Transform).AddComponent<Camera>();
        cam.fieldOfView = 40f;
        cam.farClipPlane = 400f;
        cam.backgroundColor = look.sky;
        // Only the window's right beside the menu's column is drawn, at about half a full view's cost.
        cam.viewportX = MenuColumn;
        cam.viewportWidth = 1f - MenuColumn;
        view.cameraRig = cam.Transform;
        view.stadium = root;
        view.backdrop = backdrop;
        view.shade = shade;
        view.mainMenu = mainMenu;
        root.SetActive(false);
        shade.SetActive(false);
        return view;
    }
}

using Turfline.Platform;

namespace Turfline.Assets;

/// <summary>Gives every camera on the pitch the stadium's sky, also the match cameras spawned later.</summary>
public sealed class StadiumSky : Behaviour
{
    public Color sky;

    protected internal override void LateUpdate()
    {
        var cameras = Camera.AllCameras;
        for (int i = 0; i < cameras.Count; i++) cameras[i].backgroundColor = sky;
    }
}

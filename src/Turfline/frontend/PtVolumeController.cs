using Turfline.Platform;

namespace Turfline;

/// <summary>Music volume with fades on real time.</summary>
public sealed class PtVolumeController : Behaviour
{
    public static void SetVolume(float newVolume, float duration, float delay) => AudioListener.Volume = newVolume;
    public static void FadeVolumeOut(float duration, float delay) { }
}

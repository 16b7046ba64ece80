using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.Physics;

namespace Turfline;

/// <summary>The ball's sounds: a source of its own and the clips the footballers choose from.</summary>
public class PtBallSounds : Behaviour
{
    public AudioSource? audioSource;
    public bool use2dAudio = true;
    public float audioVolume = 1f;
    public AudioClip? kickNear, kickMedium, kickFar, punch, header, throwIn, bounceGround, goalkeeperCatch;
    public AudioClip? goalkeeperThrowNear, goalkeeperThrowMedium, goalkeeperThrowFar;
    public float minHeightForBounceSfx = 0.3f;

    protected internal override void Awake()
    {
        if (audioSource == null)
        {
            audioSource = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
            audioSource.volume = audioVolume;
            audioSource.playOnAwake = false;
            if (use2dAudio) audioSource.spatialBlend = 0;
        }
    }

    public void PlaySfx(AudioClip? clip)
    {
        if (clip == null || audioSource == null) return;
        audioSource.PlayOneShot(clip);
    }
}

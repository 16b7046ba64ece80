using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.Physics;

namespace Turfline.Match;

/// <summary>The ball's sounds: a source of its own and the clips the footballers choose from.</summary>
public class PtBallSounds : Behaviour
{
    public AudioSource? audioSource;
    public bool use2dAudio = true;
    public float audioVolume = 1f;
    public AudioClip? kickNear, kickMedium, kickFar, punch, header, throwIn, bounceGround, goalkeeperCatch;
    public AudioClip? goalkeeperThrowNear, goalkeeperThrowMedium, goalkeeperThrowFar;
    public float minHeightForBounceSfx = 0.3f;
    /// <summary>A header is struck about as hard as a firm pass.</summary>
    public float headerVolume = 1.5f;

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

    public void PlayHeader()
    {
        if (header == null || audioSource == null) return;
        audioSource.PlayOneShot(header, headerVolume);
    }

    /// <summary>
    /// A kick (or throw) at <paramref name="speed"/> m/s: louder and a little higher the harder
    /// the ball is struck, and a pass sits under a shot of the same strength. Over the gain of
    /// one: a kick has to carry over a crowd on its feet.
    /// </summary>
    public void PlayKick(AudioClip? clip, float speed, bool shot)
    {
        if (clip == null || audioSource == null) return;
        var (volume, pitch) = KickLoudness(speed, shot);
        audioSource.PlayOneShot(clip, volume, pitch);
    }

    public static (float volume, float pitch) KickLoudness(float speed, bool shot)
    {
        float strength = Math.Clamp((speed - 4f) / 36f, 0f, 1f);
        float volume = shot ? 2f + 0.4f * strength : 1.3f + 0.4f * strength;
        return (volume, 0.9f + 0.2f * strength);
    }
}

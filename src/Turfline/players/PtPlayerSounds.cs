/*
 * Plays one-shot clips through a single audio source, which Awake finds on the object or adds when
 * none was assigned.
 */
using Turfline.Platform;

namespace Turfline;

/// <summary>The footballer's own sounds: the slide and the fall.</summary>
public class PtPlayerSounds : Behaviour
{
    public AudioSource? audioSource;
    public bool use2dAudio = true;
    public float audioVolume = 1f;
    public AudioClip? slideTackle, fall;

    protected internal override void Awake()
    {
        // A source assigned beforehand keeps its own settings; the volume and 2D blend below reach
        // only one found or added here.
        if (audioSource != null) return;
        audioSource = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        audioSource.playOnAwake = false;
        audioSource.volume = audioVolume;
        if (use2dAudio) audioSource.spatialBlend = 0;
    }

    public void PlaySfx(AudioClip? clip)
    {
        if (clip == null || audioSource == null) return;
        audioSource.PlayOneShot(clip);
    }
}

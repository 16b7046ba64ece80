using Turfline.Platform;

namespace Turfline.Players;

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

    /// <summary>Of all the slides only some are heard over the stands, each at its own strength.</summary>
    public float slideHeardChance = 0.4f;

    public void PlaySfx(AudioClip? clip)
    {
        if (clip == null || audioSource == null) return;
        audioSource.PlayOneShot(clip);
    }

    /// <summary>
    /// A slide's scrape, now and then: the chance and the strength come from the sound's own
    /// random numbers, never the play's.
    /// </summary>
    public void PlaySlide()
    {
        if (slideTackle == null || audioSource == null) return;
        var vary = AudioListener.Variation;
        if (vary.Value >= slideHeardChance) return;
        audioSource.PlayOneShot(slideTackle, vary.Range(0.6f, 1f));
    }

    /// <summary>A fall, at a strength of its own each time.</summary>
    public void PlayFall()
    {
        if (fall == null || audioSource == null) return;
        audioSource.PlayOneShot(fall, AudioListener.Variation.Range(0.7f, 1f));
    }
}

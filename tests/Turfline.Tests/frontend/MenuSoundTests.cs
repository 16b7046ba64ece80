/*
 * Tests what the menus play: the opening theme and the loop that follows it, the short navigation
 * sounds, and the sliders that set the volumes. OpenMenus starts the scene and lets one frame
 * pass, so the music is caught at its beginning. Heard empties a source's queue of one-shot
 * sounds, so each call tells only what was played since the call before. The expected times are
 * taken from the clips' own lengths.
 */
using Turfline.Platform;
using Turfline.Platform.UI;

namespace Turfline.Tests.FrontEnd;

/// <summary>The menus' music, their navigation sounds and the three volume settings.</summary>
public sealed class MenuSoundTests : EngineTest
{
    void OpenMenus()
    {
        Content.RegisterAll();
        // Set before the scene loads, so that the app-open advert does not come up over the menus.
        DataConstants.isAppOpenShown = true;
        Scenes.LoadImmediate("MainMenus");
        host.RunFrame();
    }

    /// <summary>
    /// Returns the clip names in the order they were queued and drops the volumes. Reading also
    /// clears, so a test can call it once just to forget earlier sounds.
    /// </summary>
    static List<string> Heard(AudioSource source)
    {
        var heard = new List<(AudioClip clip, float volume)>();
        source.DrainOneShots(heard);
        return heard.Select(h => h.clip.name).ToList();
    }

    void Press(Key key)
    {
        Input.Scripted.keys[(int)key] = true;
        host.RunFrame();
        Input.Scripted.keys[(int)key] = false;
        host.RunFrames(2);
    }

    [Fact]
    public void TheThemeHandsOverToTheLoopWhichPlaysOnAcrossScenesUntilAMatchTakesOver()
    {
        OpenMenus();
        var music = PtMenuMusic.Instance!;
        Assert.True(music.IsPlayingTheme);
        Assert.False(music.IsPlayingLoop);
        Assert.All(music.SceneObject.GetComponents<AudioSource>(), s => Assert.Equal(AudioChannel.Music, s.channel));

        // The loop comes in under the theme's last chord.
        host.RunSeconds(MenuSounds.Theme.Length - 0.5f);
        // Half a second before the theme's end both must be playing. One more second goes half a
        // second past the end, where only the loop is left.
        Assert.True(music.IsPlayingLoop);
        Assert.True(music.IsPlayingTheme);
        host.RunSeconds(1f);
        Assert.False(music.IsPlayingTheme);

        // A scene without any menu shows that the music does not depend on the menu scene staying
        // loaded.
        Scenes.Register("Elsewhere", () => _ = new SceneObject("Nothing"));
        Scenes.LoadImmediate("Elsewhere");
        host.RunFrames(2);
        Assert.Same(music, PtMenuMusic.Instance);
        Assert.True(music.IsPlayingLoop);
        // One persistent object means that changing scenes did not start a second copy of the
        // music.
        Assert.Equal(1, PtPersistentAudio.Count);

        // A match launch clears the persistent audio; back in the menus the loop starts again, without the theme.
        PtPersistentAudio.DestroyAll();
        host.RunFrame();
        Assert.Null(PtMenuMusic.Instance);
        Scenes.LoadImmediate("MainMenus");
        host.RunFrame();
        Assert.True(PtMenuMusic.Instance!.IsPlayingLoop);
        Assert.False(PtMenuMusic.Instance.IsPlayingTheme);
    }

    [Fact]
    public void MovingTicksAndConfirmAndBackHaveTheirOwnSounds()
    {
        OpenMenus();
        var ui = PtUiManager.Instance!;
        // Throws away whatever was played while the menus opened.
        Heard(ui.audioSource!);
        Press(Key.Down);
        Assert.Equal(new[] { "MenuMove" }, Heard(ui.audioSource!));
        Press(Key.Enter);
        // Contains is used here because opening or leaving a screen may play other sounds in the
        // same frames, whereas a plain move must give its tick alone.
        Assert.Contains("MenuConfirm", Heard(ui.audioSource!));
        Press(Key.Escape);
        Assert.Contains("MenuBack", Heard(ui.audioSource!));
        Assert.All(new[] { MenuSounds.Move, MenuSounds.Confirm, MenuSounds.Back }, c => Assert.True(c.Length < 0.2f));
    }

    [Theory]
    [InlineData("Music Slider", AudioChannel.Music)]
    [InlineData("Effects Slider", AudioChannel.Effects)]
    public void MusicAndEffectsSlidersSetTheirVolumePlayASampleAndPersist(string sliderName, AudioChannel channel)
    {
        OpenMenus();
        var options = Engine.FindObjectOfType<PtOptionsMenu>(true)!;
        var slider = options.GetComponentsInChildren<Slider>(true).First(s => s.Name == sliderName);
        // The other channel's volume is noted first and compared at the end, since a slider may
        // change only its own.
        float other = channel == AudioChannel.Music ? AudioListener.EffectsVolume : AudioListener.MusicVolume;
        slider.Value = 0.3f;
        host.RunFrame();

        float listener = channel == AudioChannel.Music ? AudioListener.MusicVolume : AudioListener.EffectsVolume;
        Assert.Equal(0.3f, listener, 3);
        // The sample must come from the source on the same channel, so that it is heard at the
        // volume just set.
        var sample = options.SceneObject.GetComponents<AudioSource>().Single(s => s.channel == channel);
        Assert.Equal(1, sample.OneShotsPlayed);
        Assert.Equal(other, channel == AudioChannel.Music ? AudioListener.EffectsVolume : AudioListener.MusicVolume, 3);

        PtSettings.SaveSettings();
        string key = channel == AudioChannel.Music ? "musicVolume" : "sfxVolume";
        // The fallback of -1 makes a missing key fail instead of passing for a stored value.
        Assert.Equal(0.3f, Prefs.GetFloat(key, -1), 3);
        // Both volumes are moved to 1 in memory, so the 0.3 read after loading can only come from
        // the preferences.
        PtSettings.SetMusicVolume(1f);
        PtSettings.SetSfxVolume(1f);
        PtSettings.LoadSettings();
        Assert.Equal(0.3f, channel == AudioChannel.Music ? PtSettings.musicVolume : PtSettings.sfxVolume, 3);
    }
}

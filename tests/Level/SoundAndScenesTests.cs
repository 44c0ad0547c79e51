/*
 * Checks the sound manager across a scene change and the sound sources inside a running level. The
 * first test starts in the start-up scene and steps into the menu; the others start a career level
 * and move it on to the engine button or to driving. SoundManager_Script._instance is static, and
 * the tests reach the music and effects sources through it.
 */
using RivalRoads.Game.Audio;
using RivalRoads.Game.Launch;
using RivalRoads.Game.Scenes;
using RivalRoads.Game.State;
using Xunit;

namespace RivalRoads.Tests.Level;

public class SoundAndScenesTests
{
    [Fact]
    public void TheStartUpScene_LoadsTheMenu_AndItsSoundManagerOutlivesTheMenusCopy()
    {
        // A returning player: the consent question was answered on an earlier run.
        using var run = LevelRun.Start(LevelChoice.Career(1), scene: StartupScene.Name, prefs: p => p.SetInt(PrefKeys.TermsShown, 1));
        // Kept before stepping, so that the instance found once the menu has loaded can be
        // compared with the one that started out.
        var first = SoundManager_Script._instance!;
        var music = first.MusicSource!;
        run.Host.Step(3);
        Assert.Equal("Main_Menu", run.Host.Engine.Scenes.ActiveSceneName);
        Assert.Same(first, SoundManager_Script._instance);
        Assert.False(first.IsDestroyed);
        // The menu's own copy must be gone by now, or two managers would be found.
        Assert.Single(run.Host.Engine.FindObjectsOfType<SoundManager_Script>());
        Assert.True(music.IsPlaying);
        Assert.Same(first.mmSound, music.Clip);
        // The menu puts the saved music volume (full, on a first run) in place of the quiet start.
        Assert.Equal(1f, music.Volume, 5);
    }

    [Fact]
    public void TwoEffectsInARow_TheSecondCutsOffTheFirst()
    {
        using var run = LevelRun.Start(LevelChoice.Career(1));
        run.PastCountdown();
        var sound = SoundManager_Script._instance!;
        run.Host.Press("engineButton");
        // The effects source holds one clip at a time, so finding startRace there means it has
        // replaced whatever was set before.
        Assert.Same(sound.startRace, sound.EffectsSource!.Clip);
        Assert.True(sound.EffectsSource.IsPlaying);
        Assert.True(run.Host.Logged("race start"));
    }

    [Fact]
    public void InALevel_ThePlayersCarIsCentred_AndEverythingElseIsHeardFromWhereItIs()
    {
        // Half volume differs from the full volume of a first run, so the last check can tell a
        // saved setting from the default.
        using var run = LevelRun.Start(LevelChoice.Career(1), prefs: p => p.SetFloat(PrefKeys.SavedMusicVolume, 0.5f));
        run.Driving();
        run.StepSeconds(3);
        var audio = run.Host.Engine.Audio.Sources;

        var player = run.PlayerCar;
        Assert.True(player.EngineSource!.IsPlaying);
        // Only the looping sources are checked for being non-spatial; one-off sounds on the car
        // are left out.
        Assert.All(player.SceneObject.GetComponents<Platform.Engine.AudioSource>().Where(s => s.Loop), s => Assert.False(s.Spatial));
        Assert.True(run.OpponentCar.EngineSource is { Spatial: true, IsPlaying: true });
        var traffic = run.Gsh.velaspawner.Cars.Select(c => c.Car!).Where(c => c.SceneObject.ActiveInHierarchy).ToList();
        // Assert.All passes on an empty list, so without this line the next check could succeed
        // with no traffic at all.
        Assert.NotEmpty(traffic);
        Assert.All(traffic, c => Assert.True(c.EngineSource is { Spatial: true, IsPlaying: true }));
        Assert.Contains(audio, s => s.Clip == GameSounds.BoardHum && s.Spatial);
        // The forest's own air, and the level's music at the player's music volume.
        Assert.Contains(audio, s => s.Clip == GameSounds.ForestAir && s.IsPlaying);
        Assert.Equal(0.5f, SoundManager_Script._instance!.MusicSource!.Volume, 3);
    }
}

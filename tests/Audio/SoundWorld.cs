using RivalRoads.Game;
using RivalRoads.Game.Audio;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Headless;

namespace RivalRoads.Tests.Audio;

/// <summary>
/// The three scenes the sound manager lives through: a start-up scene that holds it, a menu with the two volume
/// sliders and a copy of the manager of its own, and a level.
/// </summary>
internal sealed class SoundWorld : IDisposable
{
    public const string VolumeSlider = "VolumeSlider";
    public const string MusicSlider = "MusicSlider";

    public SoundWorld(Action<Preferences>? savedBefore = null)
    {
        Host = new HeadlessHost();
        Host.AddScene("Startup", e => SoundManagerFactory.Create(e));
        Host.AddScene("Main_Menu", e =>
        {
            SoundManagerFactory.Create(e);
            AddSlider(e, VolumeSlider);
            AddSlider(e, MusicSlider);
        });
        Host.AddScene("Level1", e => e.CreateObject("Road"));
        savedBefore?.Invoke(Host.Prefs);
        Host.Boot("Startup");
        Host.Step();
    }

    public HeadlessHost Host { get; }

    /// <summary>The manager that lives; throws when there is none, so a test never reads a stale one.</summary>
    public SoundManager_Script Manager => SoundManager_Script._instance ?? throw new InvalidOperationException("no sound manager lives");

    public AudioSource Music => Manager.MusicSource!;
    public AudioSource Effects => Manager.EffectsSource!;

    public void Load(string scene)
    {
        Host.Engine.Scenes.LoadScene(scene);
        Host.Step();
    }

    /// <summary>What the menu does when it starts: music twice, its sliders handed over, the saved volumes applied.</summary>
    public void StartMenu()
    {
        Load("Main_Menu");
        var sm = Manager;
        sm.playMusic_Sound(sm.mmSound);
        Host.Step();
        sm.playMusic_Sound(sm.mmSound);
        sm.volumeSilder = Host.FindActive<Slider>(VolumeSlider);
        sm.musicSilder = Host.FindActive<Slider>(MusicSlider);
        sm.set_AudioListinerVolume(Host.Prefs.GetFloat("savedVolume", 1f));
        sm.set_AudioListinerMusic(Host.Prefs.GetFloat("savedMusicVolume", 1f));
        Host.Step();
    }

    public void Dispose()
    {
        // Destroying the manager clears the static, so the next test starts with none.
        Host.Engine.DestroyImmediate(SoundManager_Script._instance?.SceneObject);
        Host.Dispose();
    }

    private static void AddSlider(GameEngine engine, string name) => engine.CreateObject(name).AddComponent<Slider>();
}

using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Audio;

/// <summary>
/// Builds the sound manager's object the way the scenes hold it: a top-level object with children 0 to 4 — music,
/// a spare slot, effects, result jingle, rain — audio sources on 0, 2, 3 and 4, and every clip filled in from
/// <see cref="GameSounds"/>.
/// </summary>
public static class SoundManagerFactory
{
    public const string ObjectName = "SoundManager";

    /// <summary>
    /// Creates the object in the scene being built (or live, outside a build). The first one created becomes
    /// <see cref="SoundManager_Script._instance"/>; one created while another lives removes itself at the end of its
    /// first frame.
    /// </summary>
    public static SceneObject Create(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        // Headless runs wait for every clip; the window's game goes on and hears each one as soon as it is made.
        if (!GameSounds.BuildsInBackground(engine)) GameSounds.PrepareAll();
        var root = engine.CreateObject(ObjectName);
        AddSource(engine, root, "Music", loop: true).Bus = AudioBus.Music;
        // Index 1 is part of the layout the operations count on, though none of them plays through it.
        engine.CreateObject("Spare", root);
        AddSource(engine, root, "Effects", loop: false);
        // The result is heard over the music, which dips under it.
        AddSource(engine, root, "Jingle", loop: false).DucksMusic = true;
        AddSource(engine, root, "Rain", loop: true).Width = 1f;

        // The clips go in before the component is added: outside a scene build it wakes inside AddComponent.
        root.AddComponent(new SoundManager_Script
        {
            mmSound = GameSounds.MenuMusic,
            gpSound_2 = GameSounds.LevelMusic,
            buttonClick = GameSounds.ButtonClick,
            levelFail = GameSounds.LevelFail,
            levelComplete = GameSounds.LevelComplete,
            dingSound = GameSounds.Ding,
            engineSound = GameSounds.EngineLoop,
            slidingsound = GameSounds.GarageSlide,
            countdown = GameSounds.Countdown,
            deathsound = GameSounds.Death,
            rainSound = GameSounds.RainLoop,
            cashCollectSound = GameSounds.XpTick,
            characterSound = GameSounds.CharacterSelect,
            startEngine = GameSounds.EngineStart,
            startRace = GameSounds.RaceStart,
        });
        return root;
    }

    private static AudioSource AddSource(GameEngine engine, SceneObject parent, string name, bool loop)
    {
        var child = engine.CreateObject(name, parent);
        return child.AddComponent(new AudioSource { Loop = loop });
    }
}

namespace RivalRoads.Platform.Engine;

/// <summary>
/// The game's look in one place: colours, type sizes, corner radii and spacing, read by every part the toolkit builds
/// (and by screens that draw something of their own), so a screen never carries a colour or a margin of its own.
/// Sizes are in canvas units of the 1280×720 reference space.
/// </summary>
public sealed class UiTheme
{
    // The look a game has until it is given another; a theme never changes once made.
    internal static readonly UiTheme Standard = new();

    /// <summary>
    /// The theme every builder reads: the one of the engine running on this thread (<see cref="UiSystem.Theme"/>),
    /// or the standard one when no engine runs here.
    /// </summary>
    public static UiTheme Current
    {
        get => GameEngine.Current?.Ui.Theme ?? Standard;
        set => GameEngine.Running.Ui.Theme = value;
    }

    public Color Backdrop { get; init; } = new(0.05f, 0.06f, 0.09f, 0.96f);
    public Color Panel { get; init; } = new(0.06f, 0.07f, 0.1f, 0.86f);
    public Color PanelRaised { get; init; } = new(0.13f, 0.15f, 0.2f, 0.95f);
    public Color Primary { get; init; } = new(0.95f, 0.62f, 0.12f, 0.97f);
    public Color PrimaryInk { get; init; } = new(0.1f, 0.07f, 0.02f);
    public Color Secondary { get; init; } = new(0.22f, 0.25f, 0.32f, 0.94f);
    public Color Danger { get; init; } = new(0.82f, 0.2f, 0.18f, 0.96f);
    public Color Good { get; init; } = new(0.2f, 0.68f, 0.32f, 0.96f);
    public Color Ghost { get; init; } = new(1f, 1f, 1f, 0.1f);
    public Color Ink { get; init; } = Color.White;
    public Color InkSoft { get; init; } = new(0.78f, 0.81f, 0.86f);
    public Color Accent { get; init; } = new(1f, 0.8f, 0.3f);
    public Color Link { get; init; } = new(0.45f, 0.75f, 1f);
    /// <summary>The ring around the focused control: bright against both the dark panels and the amber buttons.</summary>
    public Color Focus { get; init; } = new(0.35f, 0.85f, 1f);
    /// <summary>The veil behind a modal dialog.</summary>
    public Color Shade { get; init; } = new(0f, 0f, 0f, 0.55f);
    public Color BarTrack { get; init; } = new(0.05f, 0.05f, 0.07f, 0.88f);

    // The level's HUD, over a moving picture of the road.
    /// <summary>The veil of speed over the whole HUD while the nitro burns.</summary>
    public Color HudSpeedBlur { get; init; } = new(0.75f, 0.88f, 1f, 0.16f);
    /// <summary>The player's health bar; a crash turns it red for a moment.</summary>
    public Color HudHealth { get; init; } = Color.White;
    /// <summary>Dark ink on the light health bar.</summary>
    public Color HudBarInk { get; init; } = new(0.12f, 0.12f, 0.16f);
    public Color HudRival { get; init; } = new(0.95f, 0.3f, 0.25f);
    public Color HudRivalMarker { get; init; } = new(1f, 0.45f, 0.35f);
    public Color HudPlayer { get; init; } = new(0.3f, 0.75f, 1f);
    public Color HudPlayerMarker { get; init; } = new(0.55f, 0.85f, 1f);
    public Color HudNitro { get; init; } = new(0.3f, 0.6f, 1f);
    /// <summary>The race strip's empty track under each progress bar.</summary>
    public Color HudTrack { get; init; } = new(0.2f, 0.2f, 0.24f, 0.95f);
    /// <summary>The thin bar under the clock.</summary>
    public Color HudClock { get; init; } = new(1f, 0.75f, 0.2f);
    /// <summary>The lights beside the cruise button, one per cruise step.</summary>
    public Color HudCruiseLight { get; init; } = new(0.3f, 1f, 0.4f);
    /// <summary>The big 3, 2, 1 before the start.</summary>
    public Color HudCountdown { get; init; } = new(1f, 0.85f, 0.25f);

    // The on-screen driving controls, see-through over the road.
    public Color PedalThrottle { get; init; } = new(0.2f, 0.7f, 0.3f, 0.75f);
    public Color PedalBrake { get; init; } = new(0.8f, 0.25f, 0.2f, 0.75f);
    public Color PedalNitro { get; init; } = new(0.2f, 0.5f, 0.95f, 0.8f);
    public Color PedalHandbrake { get; init; } = new(0.3f, 0.3f, 0.35f, 0.75f);
    public Color PedalArrow { get; init; } = new(0.15f, 0.15f, 0.2f, 0.7f);
    public Color PedalEdge { get; init; } = new(1f, 1f, 1f, 0.6f);
    public Color WheelRim { get; init; } = new(0.1f, 0.1f, 0.12f, 0.75f);
    public Color WheelRimEdge { get; init; } = new(0.9f, 0.9f, 0.9f, 0.9f);
    public Color WheelHub { get; init; } = new(0.25f, 0.25f, 0.3f, 0.9f);
    public Color WheelKnob { get; init; } = new(0.95f, 0.75f, 0.2f, 0.95f);

    public float TitleSize { get; init; } = 64f;
    public float HeadingSize { get; init; } = 38f;
    public float BodySize { get; init; } = 26f;
    public float SmallSize { get; init; } = 19f;
    public float ButtonSize { get; init; } = 26f;

    public float Radius { get; init; } = 14f;
    public float ButtonRadius { get; init; } = 12f;
    public float Spacing { get; init; } = 16f;
    public float Padding { get; init; } = 24f;
    public float ButtonHeight { get; init; } = 64f;
    public float ButtonWidth { get; init; } = 280f;
    /// <summary>How far the focus ring stands off its control, and its thickness.</summary>
    public float FocusRingGap { get; init; } = 5f;
    public float FocusRingWidth { get; init; } = 4f;

    public Color Fill(ButtonStyle style) => style switch
    {
        ButtonStyle.Secondary => Secondary,
        ButtonStyle.Danger => Danger,
        ButtonStyle.Good => Good,
        ButtonStyle.Ghost => Ghost,
        _ => Primary,
    };

    public Color InkOn(ButtonStyle style) => style == ButtonStyle.Primary ? PrimaryInk : Ink;
}

/// <summary>What a button is for, which picks its colours: the main action, a quiet one, a destructive one, a go-ahead.</summary>
public enum ButtonStyle { Primary, Secondary, Danger, Good, Ghost }

using System.Numerics;
using RivalRoads.Game.Menus;
using RivalRoads.Game.State;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Widgets;

namespace RivalRoads.Game.Ads;

/// <summary>
/// Builds the consent question of the game: the terms panel (a short plain account of what personalised ads are,
/// the privacy-policy and terms links, and yes and no buttons of the same size and colour), with the
/// <see cref="UserConsentManager"/> that answers it, on a canvas above every screen of the scene.
/// <para>In the start-up scene it also builds the title backdrop behind the panel. In any other scene (the menu) call
/// <see cref="Build"/> once and <see cref="UserConsentManager.OpenTermsPanel"/> from each privacy button: the panel
/// opens over the screen, takes the focus, stores the new answer when it is given and loads nothing.</para>
/// </summary>
public static class ConsentScreen
{
    /// <summary>Above the game's screens and dialogs, below the ads' loader and the test ads.</summary>
    public const int SortOrder = 20_000;

    public const string Title = "May we personalise your ads?";

    /// <summary>What the player is asked, in plain words; "privacy" and "terms" are links to the pages of the links file.</summary>
    public const string Explanation =
        "Rival Roads is free because it shows ads. If you say yes, our ad partners may use an identifier of this device " +
        "to choose ads that match your interests. If you say no, you still see ads, but they are not chosen for you. " +
        "Read our [privacy policy](privacy) and [terms of use](terms).";

    public const string ChangeLater = "You can change your answer at any time with the Privacy button in the menu.";

    /// <param name="startup">True in the start-up scene: the title backdrop is built behind the panel.</param>
    /// <param name="privacyButton">A privacy button of the scene, shown by the manager outside the start-up scene.</param>
    public static UserConsentManager Build(GameEngine e, bool startup = false, SceneObject? privacyButton = null)
    {
        var theme = UiTheme.Current;
        var canvas = UiKit.Canvas(e, "ConsentCanvas", SortOrder);
        var background = startup ? Backdrop(canvas) : null;

        var size = new Vector2(820, 440);
        var dialog = UiKit.Dialog(canvas, "TermsPanel", Title, size, active: false);
        // In the start-up scene the panel stands below the title. Where a large UI scale leaves no room for both, the
        // panel takes the middle and the title, which it would cover in part, gives way.
        if (startup)
            canvas.AddComponent<CanvasReflow>().Reflow = room =>
            {
                var below = room.Y / 2 + 96 - size.Y / 2 >= TitleBottom && room.Y / 2 + 96 + size.Y / 2 <= room.Y - 8;
                dialog.Panel.Place(UiAnchor.Centre, new Vector2(0, below ? 96 : 0), size);
                if (background?.GetComponent<StartingLine>() is { } line)
                {
                    line.TitleGivesWay = !below;
                    line.ShowTitle();
                }
            };
        var text = RichText.Create(dialog.Body, "TermsText", Explanation, theme.BodySize);
        text.Prefer(740, 136);
        var href = text.SceneObject.AddComponent<HrefManager>();
        href.hyperLinkDetails.AddRange(LinkPages.Read(e.Log, LinkPages.TextLinksKey));
        var status = UiKit.Label(dialog.Body, "ConsentStatus", "", theme.SmallSize, theme.Accent);
        status.Prefer(740, 30);
        status.SceneObject.AddComponent<ConsentStatus>().Label = status;
        UiKit.Label(dialog.Body, "ConsentChangeLater", ChangeLater, theme.SmallSize, theme.InkSoft).Prefer(740, 30);

        var manager = e.CreateObject("UserConsentManager", canvas).AddComponent<UserConsentManager>();
        // The same style and size for both answers: neither is pushed. The focus starts on no, so Enter pressed
        // without reading gives away nothing.
        var no = UiKit.Button(dialog.Buttons, "NoButton", "No", manager.OnClickNo, ButtonStyle.Primary);
        var yes = UiKit.Button(dialog.Buttons, "YesButton", "Yes", manager.OnClickYes, ButtonStyle.Primary);
        no.Prefer(260, theme.ButtonHeight);
        yes.Prefer(260, theme.ButtonHeight);
        dialog.Scope.FirstFocused = no;
        dialog.Scope.Back = manager.BackOnPanel;
        manager.YesButton = yes;
        manager.NoButton = no;

        if (background?.GetComponent<StartingLine>() is { } line) line.Panel = dialog.Root;
        manager.TermsPanel = dialog.Root;
        manager.Background = background;
        manager.PrivacyButton = privacyButton;
        return manager;
    }

    /// <summary>Spans the rectangle across its parent at height <paramref name="y"/> (0 top, 1 bottom), <paramref name="offsetY"/> from it.</summary>
    private static void Across(RectTransform rt, float y, float offsetY, float height)
    {
        rt.AnchorMin = new Vector2(0, y);
        rt.AnchorMax = new Vector2(1, y);
        rt.Pivot = new Vector2(0.5f, y);
        rt.AnchoredPosition = new Vector2(0, offsetY);
        rt.SizeDelta = new Vector2(0, height);
    }

    /// <summary>Where the start-up title and its tagline end, from the top of the window.</summary>
    private const float TitleBottom = 190f;

    /// <summary>The start-up backdrop: the title over a strip of road, and a line that shows once the answer is in.</summary>
    private static SceneObject Backdrop(SceneObject canvas)
    {
        var theme = UiTheme.Current;
        var e = canvas.Engine;
        var root = UiKit.Group(canvas, "Background");
        root.AddComponent(new Image { Color = theme.Backdrop });

        // The road runs across the whole window at any size and scale; its dashes, each placed on its own from the
        // middle out, run off both sides.
        var road = e.CreateObject("BackdropRoad", root);
        Across(road.Rect(), 1f, -70, 150);
        road.AddComponent(new Image { Color = new Color(0.16f, 0.17f, 0.2f), RaycastTarget = false });
        for (var i = 0; i < 2; i++)
        {
            var edge = e.CreateObject("BackdropRoadEdge" + i, road);
            Across(edge.Rect(), i, i == 0 ? 8 : -8, 6);
            edge.AddComponent(new Image { Color = theme.Accent, RaycastTarget = false });
        }
        const int dashCount = 24;
        for (var i = 0; i < dashCount; i++)
        {
            var dash = e.CreateObject("Dash" + i, road);
            dash.Place(UiAnchor.Centre, new Vector2((i - (dashCount - 1) / 2f) * 170, 0), new Vector2(110, 10));
            dash.AddComponent(new Image { Color = new Color(0.92f, 0.92f, 0.9f), RaycastTarget = false });
        }

        var title = UiKit.Label(root, "TitleText", "RIVAL ROADS", theme.TitleSize * 1.4f, theme.Accent, bold: true)
            .Place(UiAnchor.Top, new Vector2(0, 40), new Vector2(1000, theme.TitleSize * 1.7f));
        var tagline = UiKit.Label(root, "TaglineText", "Beat the rival. Beat the clock.", theme.BodySize, theme.InkSoft)
            .Place(UiAnchor.Top, new Vector2(0, 150), new Vector2(1000, theme.BodySize * 1.6f));
        var starting = UiKit.Label(root, "StartingText", "Starting...", theme.BodySize, theme.Ink, active: false);
        starting.Place(UiAnchor.Bottom, new Vector2(0, -250), new Vector2(600, theme.BodySize * 1.6f));
        var line = root.AddComponent<StartingLine>();
        line.Line = starting.SceneObject;
        line.Title = [title.SceneObject, tagline.SceneObject];
        return root;
    }
}

/// <summary>Says what the player answered before, each time the reopened terms panel shows.</summary>
internal sealed class ConsentStatus : Component
{
    public Text? Label;

    protected override void OnEnable()
    {
        if (Label is null) return;
        var answered = Prefs.GetInt(PrefKeys.TermsShown, 0) != 0;
        Label.Value = !answered ? "" : MediationSettings.userConsent
            ? "Your answer now: yes, ads may be personalised."
            : "Your answer now: no, ads are not personalised.";
    }
}

/// <summary>Once the question is answered in the start-up scene, the backdrop says the game is on its way.</summary>
internal sealed class StartingLine : Component
{
    public SceneObject? Line;
    public SceneObject? Panel;
    /// <summary>The title and the tagline, hidden while a panel that must cover them is open.</summary>
    public SceneObject[] Title = [];
    /// <summary>True where the panel stands over the title (a large UI scale).</summary>
    public bool TitleGivesWay;
    private bool _asked;

    protected override void Update()
    {
        ShowTitle();
        if (Line is null || Panel is null) return;
        _asked |= Panel.ActiveSelf;
        Line.SetActive(_asked && !Panel.ActiveSelf);
    }

    public void ShowTitle()
    {
        var shown = !TitleGivesWay || Panel is not { ActiveSelf: true };
        foreach (var words in Title)
            if (words.ActiveSelf != shown) words.SetActive(shown);
    }
}

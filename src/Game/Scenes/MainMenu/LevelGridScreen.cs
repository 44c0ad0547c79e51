using System.Globalization;
using System.Numerics;
using RivalRoads.Game.Level.Content;
using RivalRoads.Game.Menus;
using RivalRoads.Game.State;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenes.MainMenu;

/// <summary>
/// The career's level grid: one card per career level, in a grid of three by three, each with its number, its name
/// from the level's content, the best stars won on it and — as child 0, over which the rest is drawn dimmed — its lock.
/// Below the grid, on the right, the rewarded-video button that opens one more level.
/// </summary>
internal static class LevelGridScreen
{
    private static UiTheme Theme => UiTheme.Current;
    // Narrow enough that the grid stays clear of the big banner in the bottom-left corner.
    private const float CardWidth = 240, CardHeight = 124;

    public static void Build(GameEngine e, Menus_Script_Handler menu, SceneObject canvas, MenuArt art, LevelContent?[] levels)
    {
        var scope = MenuParts.Screen(canvas, "LevelSelectionScreen", "Career: choose a level", art);
        var screen = scope.SceneObject;
        menu.level_selection = screen;
        MenuParts.BackButton(screen, "LevelBackButton", menu.backmyself);

        var grid = UiKit.Grid(screen, "LevelParent", 3, new Vector2(CardWidth, CardHeight), 18);
        menu.levelParent = grid;
        var cards = new Button[LevelCatalog.CareerLevels];
        for (var n = 1; n <= LevelCatalog.CareerLevels; n++)
        {
            var name = levels.Length > n && levels[n] is { } content && content.Name.Length > 0 ? content.Name : $"Level {n}";
            cards[n - 1] = LevelCard(grid, menu, art, n, name, LevelStars.Best(e.Prefs, n));
        }

        var rewarded = UiKit.Button(screen, "RewardedLevelButton", "Watch a video: open the next level", menu.showRewardedAd, ButtonStyle.Good,
            fontSize: Theme.SmallSize + 2);
        menu.rewardedAdsButton = rewarded.SceneObject;
        var heading = screen.GetChild(0);
        var rewardedLabel = rewarded.SceneObject.GetComponentInChildren<Text>(includeInactive: true)!;
        var layout = grid.GetComponent<GridLayout>()!;
        var headingPlace = screen.AddComponent(new HeadingBesideButton { Heading = heading, Button = rewarded.SceneObject });

        // The grid under the top bar with the video button under it, bottom right. Where a large UI scale leaves too
        // little height for both, the button goes up into the top bar in the heading's place (the tiles say what the
        // screen is) and its words take two lines; where the grid still lacks height its tiles get shorter, their
        // number and name closer together.
        MenuParts.Reflow(screen, canvas =>
        {
            var band = MenuParts.Band(canvas);
            var natural = layout.Measure();
            var top = canvas.Y / 2 + 10 - natural.Y / 2;
            var roomy = top >= band.Y && top + natural.Y + 18 + 60 + 28 <= canvas.Y + 0.5f && natural.X <= band.Width;
            headingPlace.Shared = !roomy;
            heading.SetActive(roomy || !rewarded.SceneObject.ActiveSelf);
            rewardedLabel.Wrap = !roomy;
            if (roomy)
            {
                layout.CellSize = new Vector2(CardWidth, CardHeight);
                layout.Spacing = 18;
                grid.Place(UiAnchor.Centre, new Vector2(0, 10));
                rewarded.Place(UiAnchor.BottomRight, new Vector2(-32, -28), new Vector2(420, 60));
                Compact(cards, false);
                return;
            }
            rewarded.Place(UiAnchor.TopRight, new Vector2(-MenuParts.SideMargin, 56), new Vector2(MathF.Min(300, canvas.X - 2 * MenuParts.SideMargin - 170 - 16), 56));
            layout.Spacing = 12;
            var height = MathF.Min(CardHeight, (band.Height - 2 * layout.Spacing) / 3);
            layout.CellSize = new Vector2(CardWidth, height);
            MenuParts.FitInBand(grid, canvas, band, layout.Measure(), 10);
            Compact(cards, height < CardHeight - 0.5f);
        });
        // The focus starts on the newest open level: the one a returning player most likely wants.
        screen.AddComponent(new LevelGridFocus { Scope = scope, Cards = cards });
    }

    private static Button LevelCard(SceneObject grid, Menus_Script_Handler menu, MenuArt art, int number, string name, int stars)
    {
        var card = MenuParts.Card(grid, $"Level{number}Button", () => menu.PlayLevel(number));
        var o = card.SceneObject;

        // Child 0: the lock. Drawn first, it darkens the card; the padlock sits where an open card shows its stars.
        var lockPanel = UiKit.Panel(o, "Lock", Theme.Backdrop.WithAlpha(0.9f));
        lockPanel.RaycastTarget = false;
        var padlock = MenuParts.Picture(lockPanel.SceneObject, "Padlock", art.Padlock, Theme.InkSoft);
        padlock.Shape = ImageShape.Rectangle;
        padlock.Place(UiAnchor.Right, new Vector2(-20, 6), new Vector2(40, 40));

        var numberText = UiKit.Label(o, "Number", number.ToString(CultureInfo.InvariantCulture), Theme.TitleSize - 10, Theme.Accent, TextAlign.Left, bold: true);
        numberText.RaycastTarget = false;
        numberText.Place(UiAnchor.TopLeft, new Vector2(18, 8), new Vector2(90, 70));
        var nameText = UiKit.Label(o, "LevelName", name, Theme.BodySize - 2, Theme.Ink, TextAlign.Left, bold: true);
        nameText.RaycastTarget = false;
        nameText.Wrap = false;
        MenuParts.Across(nameText.SceneObject, 1f, -10, 36, 36);

        var row = UiKit.Row(o, "Stars", 4);
        row.Place(UiAnchor.TopRight, new Vector2(-14, 12));
        for (var i = 0; i < LevelStars.MaxStars; i++)
        {
            var star = MenuParts.Picture(row, $"Star{i + 1}", art.Star, i < stars ? new Color(1f, 0.78f, 0.18f) : new Color(0.3f, 0.31f, 0.36f, 0.9f));
            star.Shape = ImageShape.Rectangle;
            star.Prefer(30, 30);
        }
        return card;
    }

    /// <summary>
    /// Tiles shorter than they are drawn at 100 %: the number's box fits its figure and the name sits closer under it;
    /// the padlock moves beside the stars, clear of the name.
    /// </summary>
    private static void Compact(Button[] cards, bool compact)
    {
        foreach (var card in cards)
        {
            var o = card.SceneObject;
            o.GetChild(0).GetChild(0).Place(UiAnchor.Right, new Vector2(-20, 6), new Vector2(40, 40));
            if (compact) o.GetChild(0).GetChild(0).Place(UiAnchor.TopRight, new Vector2(-124, 12), new Vector2(30, 30));
            o.GetChild(1).Place(UiAnchor.TopLeft, new Vector2(18, compact ? 2 : 8), new Vector2(90, compact ? 58 : 70));
            MenuParts.Across(o.GetChild(2), 1f, compact ? -4 : -10, compact ? 32 : 36, 36);
        }
    }
}

/// <summary>
/// Where the video button has taken the heading's place in the top bar, shows the heading again once the button is
/// gone (every level open).
/// </summary>
internal sealed class HeadingBesideButton : Component
{
    public SceneObject Heading = null!;
    public SceneObject Button = null!;
    /// <summary>True while the button stands in the heading's place.</summary>
    public bool Shared;

    protected override void Update()
    {
        var shown = !Shared || !Button.ActiveSelf;
        if (Heading.ActiveSelf != shown) Heading.SetActive(shown);
    }
}

/// <summary>Points the level grid's first focus at the newest open level each time the grid opens.</summary>
internal sealed class LevelGridFocus : Component
{
    public FocusScope Scope = null!;
    public Button[] Cards = [];

    protected override void OnEnable()
    {
        var open = Math.Clamp(Prefs.GetInt(GameConstant.unlockLevelsPref, 1), 1, Cards.Length);
        Scope.FirstFocused = Cards[open - 1];
    }
}

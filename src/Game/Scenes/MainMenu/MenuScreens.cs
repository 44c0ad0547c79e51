using System.Numerics;
using RivalRoads.Game.Ads;
using RivalRoads.Game.Menus;
using RivalRoads.Game.State;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenes.MainMenu;

/// <summary>The menu's home, mode, difficulty and environment screens.</summary>
internal static class MenuScreens
{
    /// <summary>
    /// Read afresh on each use, so a screen takes its sizes and colours from the theme current
    /// while it is being built.
    /// </summary>
    private static UiTheme Theme => UiTheme.Current;

    /// <summary>The home screen: the title, the XP the player holds, and play, settings, rate us, more apps, privacy and quit.</summary>
    public static void BuildHome(GameEngine e, Menus_Script_Handler menu, SceneObject canvas, MenuArt art, UserConsentManager consent)
    {
        // Shown as the scene starts, unless the menu is about to open on the mode screen (back from a level's next
        // button), which would otherwise be drawn over a home screen left on beneath it.
        var shown = GameConstant.isHomeScreen || !GameConstant.isModeScreen;
        var scope = MenuParts.Screen(canvas, "MainMenuScreen", "", art, active: shown);
        var home = scope.SceneObject;
        menu.main_menu_screen = home;

        var title = UiKit.Label(home, "GameTitle", "RIVAL ROADS", Theme.TitleSize + 8, Theme.Accent, bold: true);
        var subtitle = UiKit.Label(home, "GameSubtitle", "Race your rival through traffic: forest, desert and snow", Theme.BodySize, Theme.InkSoft);

        // The XP the player holds, top right, clear of the standard banner on the left.
        var xpPanel = UiKit.Panel(home, "XPPanel");
        xpPanel.RaycastTarget = false;
        UiKit.Label(xpPanel.SceneObject, "XPCaption", "XP", Theme.BodySize, Theme.Accent, TextAlign.Left, bold: true)
            .Place(UiAnchor.Left, new Vector2(20, 0), new Vector2(60, 44));
        menu.XPText = UiKit.Label(xpPanel.SceneObject, "XPText", HeldXpText.Held(e.Prefs), Theme.BodySize + 4, Theme.Ink, TextAlign.Right, bold: true);
        menu.XPText.Place(UiAnchor.Right, new Vector2(-20, 0), new Vector2(190, 44));
        menu.XPText.SceneObject.AddComponent<HeldXpText>().Label = menu.XPText;

        // One column of buttons under the title; where a large UI scale leaves too little height for it, two columns
        // a little higher. Where the canvas is too narrow for the XP beside the title, it goes into the cell the two
        // columns leave free beside Quit, or, beside one column, to the bottom-right corner.
        var column = UiKit.Grid(home, "HomeButtons", 1, new Vector2(400, 54), 8);
        var grid = column.GetComponent<GridLayout>()!;
        MenuParts.Reflow(home, canvas =>
        {
            const float columnHeight = 7 * 54 + 6 * 8;
            // Under the subtitle (which ends at 188), in the middle where there is room, else as high as it may go.
            const float columnTop = 190;
            // Clear of the bottom edge, and of the banner strip in the bottom-left corner where the column reaches it.
            var oneColumn = columnTop + columnHeight <= canvas.Y - (canvas.X / 2 - 200 >= 300 ? 16 : MenuParts.BandBottomMargin);
            if (oneColumn)
            {
                title.Place(UiAnchor.Top, new Vector2(0, 60), new Vector2(900, 90));
                subtitle.Place(UiAnchor.Top, new Vector2(0, 148), new Vector2(900, 40));
                grid.Columns = 1;
                grid.CellSize = new Vector2(400, 54);
                if (canvas.Y / 2 + 48 - columnHeight / 2 >= columnTop) column.Place(UiAnchor.Centre, new Vector2(0, 48));
                else column.Place(UiAnchor.Top, new Vector2(0, columnTop));
            }
            else
            {
                title.Place(UiAnchor.Top, new Vector2(0, 36), new Vector2(900, 84));
                subtitle.Place(UiAnchor.Top, new Vector2(0, 114), new Vector2(900, 36));
                grid.Columns = 2;
                grid.CellSize = new Vector2(290, 54);
                var top = 156 + MathF.Max(0, (canvas.Y - 480) / 2);
                column.Place(UiAnchor.Top, new Vector2(0, top));
                if (canvas.X < XpBesideTitleWidth)
                {
                    // In the cell the two columns leave free, beside Quit.
                    xpPanel.Place(UiAnchor.Top, new Vector2((290 + 8) / 2f, top + 3 * (54 + 8)), new Vector2(290, 54));
                    return;
                }
            }
            if (canvas.X >= XpBesideTitleWidth) xpPanel.Place(UiAnchor.TopRight, new Vector2(-32, 56), new Vector2(280, 60));
            else xpPanel.Place(UiAnchor.BottomRight, new Vector2(-MenuParts.SideMargin, -16), new Vector2(280, 60));
        });
        Button Add(string name, string text, Action onClick, ButtonStyle style = ButtonStyle.Secondary) =>
            UiKit.Button(column, name, text, onClick, style);
        var play = Add("PlayButton", "Play", menu.playButton, ButtonStyle.Primary);
        Add("CreateButton", "Create", () => OpenRoutes(e, Game.Editor.RouteEditorScreen.List));
        Add("SettingsButton", "Settings", () => menu.settingsDialoug(1));
        Add("RateUsButton", "Rate us", menu.RateUsDialgueActive);
        Add("MoreAppsButton", "More games", menu.moreAppsButton);
        // The privacy button asks the consent question again; the settings also open the privacy page itself.
        menu.privacyButton = Add("PrivacyButton", "Privacy", consent.OpenTermsPanel).SceneObject;
        Add("QuitButton", "Quit", () => MenuDialogs.OpenExit(menu), ButtonStyle.Danger);
        scope.FirstFocused = play;
        SaveWarningLine.Build(home);
    }

    /// <summary>
    /// The narrowest canvas with room for the XP panel top right beside the title: the title's words take about 460
    /// units in the middle, the panel 280 and its margin 32.
    /// </summary>
    private const float XpBesideTitleWidth = 2 * (230 + 8 + 280 + 32);

    /// <summary>The mode screen: the career and race cards; the race card carries its lock until two levels are open.</summary>
    public static void BuildMode(GameEngine e, Menus_Script_Handler menu, SceneObject canvas, MenuArt art)
    {
        var scope = MenuParts.Screen(canvas, "ModeScreen", "Choose a mode", art);
        var screen = scope.SceneObject;
        menu.modeScreen = screen;
        MenuParts.BackButton(screen, "ModeBackButton", menu.backButton);

        var row = UiKit.Row(screen, "ModeCards", 40);
        var career = ModeCard(row, "CareerButton", "Career", "Nine levels against the clock. Win to open the next.", art.Environments[0], menu.SinglePlayer_Mode);
        var race = ModeCard(row, "RaceButton", "Race", "First to the finish on a track picked at random. No timer.", art.Environments[1], menu.MultiPlayer_Mode);

        // The lock goes last, over the whole card; its padlock and words sit over the picture, so the card's title
        // and blurb still read beneath it.
        var lockPanel = UiKit.Panel(race.SceneObject, "RaceCardLock", Theme.Backdrop.WithAlpha(0.82f));
        lockPanel.RaycastTarget = false;
        lockPanel.Free();
        var onPicture = UiKit.Group(lockPanel.SceneObject, "RaceCardLockContent").Over(race.SceneObject.GetChild(0));
        var padlock = MenuParts.Picture(onPicture, "RaceCardPadlock", art.Padlock, Theme.Accent);
        padlock.Shape = ImageShape.Rectangle;
        padlock.Place(UiAnchor.Centre, new Vector2(0, -22), new Vector2(64, 64));
        UiKit.Label(onPicture, "RaceCardLockText", "Win career level 1 to unlock", Theme.BodySize, Theme.Ink, bold: true)
            .Place(UiAnchor.Centre, new Vector2(0, 38), new Vector2(360, 40));
        menu.multiplayerCardLock = lockPanel.SceneObject;

        var custom = UiKit.Button(screen, "CustomButton", "Custom: race your own routes", () => OpenRoutes(e, Game.Editor.RouteEditorScreen.Custom), ButtonStyle.Secondary);

        var notice = UiKit.Panel(screen, "RaceLockedNotice", Theme.PanelRaised, active: false);
        notice.RaycastTarget = false;
        UiKit.Label(notice.SceneObject, "RaceLockedNoticeText", "Race mode opens once you have won career level 1.", Theme.BodySize, Theme.Accent, bold: true)
            .Stretch(16, 8, 16, 8);
        menu.modeunlockDilague = notice.SceneObject;

        // The cards above the custom button, the notice under it. Where a large UI scale leaves too little height,
        // the button goes to the bottom of the room under the top bar, the cards take what is left above it (their
        // pictures give up the height, never their words), and the notice, shown for a moment, goes between them or,
        // where there is no room, over the cards' pictures.
        MenuParts.Reflow(screen, canvas =>
        {
            var band = MenuParts.Band(canvas);
            var cards = row.GetComponent<LayoutGroup>()!.Measure();
            var customSize = new Vector2(MathF.Min(520, band.Width), 58);
            var noticeSize = new Vector2(MathF.Min(700, band.Width), 72);
            var cardsTop = canvas.Y / 2 - 52 - cards.Y / 2;
            var customTop = canvas.Y - 208;
            if (cardsTop >= band.Y && customTop + 58 + 8 + 72 <= canvas.Y - 16 + 0.5f)
            {
                MenuParts.FitInBand(row, canvas, band, cards, -52);
                custom.Place(UiAnchor.Bottom, new Vector2(0, -150), customSize);
                notice.Place(UiAnchor.Bottom, new Vector2(0, -70), noticeSize);
                return;
            }
            customTop = band.Bottom - 58;
            custom.Place(UiAnchor.Top, new Vector2(0, customTop), customSize);
            var above = new UiRect(band.X, band.Y, band.Width, MathF.Max(0, customTop - 16 - band.Y));
            var placed = MenuParts.FitInBand(row, canvas, above, cards, -52);
            // Between the cards and the button where there is room for it, else over the cards' pictures.
            var noticeTop = customTop - placed.Bottom >= 72 + 16 ? (placed.Bottom + customTop - 72) / 2 : placed.Y + 24;
            notice.Place(UiAnchor.Top, new Vector2(0, noticeTop), noticeSize);
        });
        scope.FirstFocused = career;
    }

    /// <summary>The player's own routes: the list to edit them (Create) or to race them (Play → Custom).</summary>
    private static void OpenRoutes(GameEngine e, Game.Editor.RouteEditorScreen screen)
    {
        Audio.SoundManager_Script._instance?.buttonClickSound();
        Game.Editor.RouteEditorSession.Of(e).OpenOn = screen;
        e.Scenes.LoadScene(Editor.RouteEditorScene.Name);
    }

    private static Button ModeCard(SceneObject row, string name, string title, string blurb, Texture picture, Action onClick)
    {
        var card = MenuParts.Card(row, name, onClick);
        card.Prefer(410, 316);
        // Top to bottom: the picture, which gives up height when the card has less, then the title and the blurb.
        MenuParts.Stack(card, 14, 6, 14);
        var o = card.SceneObject;
        MenuParts.Picture(o, name + "Picture", picture, Color.White).Prefer(0, 60).Flex();
        MenuParts.Gap(o, 6);
        StackedText(o, name + "Title", title, Theme.HeadingSize, 50, Theme.Accent, bold: true);
        StackedText(o, name + "Text", blurb, Theme.SmallSize + 1, 60, Theme.InkSoft);
        return card;
    }

    /// <summary>A line of text of a stacked card, as wide as the card less its margins.</summary>
    private static void StackedText(SceneObject card, string name, string text, float size, float height, Color color, bool bold = false)
    {
        var label = UiKit.Label(card, name, text, size, color, bold: bold);
        label.RaycastTarget = false;
        label.Prefer(0, height);
    }

    /// <summary>The race's difficulty screen: easy, normal and expert rivals.</summary>
    public static void BuildDifficulty(GameEngine e, Menus_Script_Handler menu, SceneObject canvas, MenuArt art)
    {
        var scope = MenuParts.Screen(canvas, "DifficultiScreen", "Choose your rival", art);
        var screen = scope.SceneObject;
        menu.DifficultiScreen = screen;
        MenuParts.BackButton(screen, "DifficultyBackButton", menu.backmyself);

        var row = UiKit.Row(screen, "DifficultyCards", 32);
        CardsInBand(screen, row, -60);
        var easy = DifficultyCard(row, "EasyButton", "Easy", "A relaxed rival who leaves room to learn the road.", Theme.Good, menu.Easy_Opponent);
        DifficultyCard(row, "NormalButton", "Normal", "A fair race: your rival drives a clean, steady line.", Theme.Primary, menu.Normal_Opponent);
        DifficultyCard(row, "ExpertButton", "Expert", "A rival who brakes late and never gives an inch.", Theme.Danger, menu.Expert_Opponent);
        scope.FirstFocused = easy;
    }

    private static Button DifficultyCard(SceneObject row, string name, string title, string blurb, Color stripe, Action onClick)
    {
        var card = MenuParts.Card(row, name, onClick);
        card.Prefer(290, 290);
        var band = UiKit.Panel(card.SceneObject, name + "Stripe", stripe);
        band.RaycastTarget = false;
        // The stripe takes 14 to 30 from the top, the title 70 to 130 and the blurb 150 to 250, in
        // a card 290 high.
        MenuParts.Across(band.SceneObject, 0, 14, 16, 28);
        MenuParts.CardText(card.SceneObject, name + "Title", title, Theme.HeadingSize + 4, 0, 70, 60, Theme.Ink, bold: true);
        MenuParts.CardText(card.SceneObject, name + "Text", blurb, Theme.SmallSize + 2, 0, 150, 100, Theme.InkSoft);
        return card;
    }

    /// <summary>The environment screen: forest, desert and snow, each card with its picture.</summary>
    public static void BuildEnvironment(GameEngine e, Menus_Script_Handler menu, SceneObject canvas, MenuArt art)
    {
        var scope = MenuParts.Screen(canvas, "WorldScreen", "Choose where to race", art);
        var screen = scope.SceneObject;
        menu.worldScreen = screen;
        // Back to where the player came from: the level grid in career mode, the mode screen in race mode.
        MenuParts.BackButton(screen, "WorldBackButton", () =>
        {
            if (menu.Prefs.GetInt(GameConstant.ModePref, 0) == 0) menu.backforlevel();
            else menu.backmyself();
        });

        var row = UiKit.Row(screen, "WorldCards", 28);
        CardsInBand(screen, row, -52);
        var forest = WorldCard(row, "ForestButton", "Forest", "Pines, meadows and rain-dark roads.", art.Environments[0], menu.ForestSelect);
        WorldCard(row, "DesertButton", "Desert", "Cactus flats and red mesas under a hard sun.", art.Environments[1], menu.DesertSelect);
        WorldCard(row, "SnowButton", "Snow", "White passes between snow-laden pines.", art.Environments[2], menu.SnowSelect);
        scope.FirstFocused = forest;
    }

    private static Button WorldCard(SceneObject row, string name, string title, string blurb, Texture picture, Action onClick)
    {
        var card = MenuParts.Card(row, name, onClick);
        card.Prefer(320, 320);
        MenuParts.Stack(card, 14, 16, 14);
        var o = card.SceneObject;
        MenuParts.Picture(o, name + "Picture", picture, Color.White).Prefer(0, 60).Flex();
        MenuParts.Gap(o, 12);
        StackedText(o, name + "Title", title, Theme.HeadingSize, 50, Theme.Accent, bold: true);
        MenuParts.Gap(o, 2);
        StackedText(o, name + "Text", blurb, Theme.SmallSize + 1, 62, Theme.InkSoft);
        return card;
    }

    /// <summary>
    /// A row of cards <paramref name="centreY"/> below the middle of the screen, kept in the room under the top bar: in a
    /// small canvas (a large UI scale) the cards get narrower, or shorter where they can give up height.
    /// </summary>
    private static void CardsInBand(SceneObject screen, SceneObject row, float centreY) =>
        MenuParts.Reflow(screen, canvas =>
            MenuParts.FitInBand(row, canvas, MenuParts.Band(canvas), row.GetComponent<LayoutGroup>()!.Measure(), centreY));
}

using System.Numerics;
using RivalRoads.Game.Ads;
using RivalRoads.Game.Menus;
using RivalRoads.Game.State;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenes.MainMenu;

/// <summary>The menu's home, mode, difficulty and environment screens.</summary>
internal static class MenuScreens
{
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

        UiKit.Label(home, "GameTitle", "RIVAL ROADS", Theme.TitleSize + 8, Theme.Accent, bold: true)
            .Place(UiAnchor.Top, new Vector2(0, 60), new Vector2(900, 90));
        UiKit.Label(home, "GameSubtitle", "Race your rival through traffic: forest, desert and snow", Theme.BodySize, Theme.InkSoft)
            .Place(UiAnchor.Top, new Vector2(0, 148), new Vector2(900, 40));

        // The XP the player holds, top right, clear of the standard banner on the left.
        var xpPanel = UiKit.Panel(home, "XPPanel");
        xpPanel.RaycastTarget = false;
        xpPanel.Place(UiAnchor.TopRight, new Vector2(-32, 56), new Vector2(280, 60));
        UiKit.Label(xpPanel.SceneObject, "XPCaption", "XP", Theme.BodySize, Theme.Accent, TextAlign.Left, bold: true)
            .Place(UiAnchor.Left, new Vector2(20, 0), new Vector2(60, 44));
        menu.XPText = UiKit.Label(xpPanel.SceneObject, "XPText", HeldXpText.Held(e.Prefs), Theme.BodySize + 4, Theme.Ink, TextAlign.Right, bold: true);
        menu.XPText.Place(UiAnchor.Right, new Vector2(-20, 0), new Vector2(190, 44));
        menu.XPText.SceneObject.AddComponent<HeldXpText>().Label = menu.XPText;

        var column = UiKit.Column(home, "HomeButtons", 8);
        column.Place(UiAnchor.Centre, new Vector2(0, 48));
        Button Add(string name, string text, Action onClick, ButtonStyle style = ButtonStyle.Secondary)
        {
            var b = UiKit.Button(column, name, text, onClick, style);
            b.Prefer(400, 54);
            return b;
        }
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

    /// <summary>The mode screen: the career and race cards; the race card carries its lock until two levels are open.</summary>
    public static void BuildMode(GameEngine e, Menus_Script_Handler menu, SceneObject canvas, MenuArt art)
    {
        var scope = MenuParts.Screen(canvas, "ModeScreen", "Choose a mode", art);
        var screen = scope.SceneObject;
        menu.modeScreen = screen;
        MenuParts.BackButton(screen, "ModeBackButton", menu.backButton);

        var row = UiKit.Row(screen, "ModeCards", 40);
        row.Place(UiAnchor.Centre, new Vector2(0, -52));
        var career = ModeCard(row, "CareerButton", "Career", "Nine levels against the clock. Win to open the next.", art.Environments[0], menu.SinglePlayer_Mode);
        var race = ModeCard(row, "RaceButton", "Race", "First to the finish on a track picked at random. No timer.", art.Environments[1], menu.MultiPlayer_Mode);

        // The lock goes last, over the card's picture and texts.
        var lockPanel = UiKit.Panel(race.SceneObject, "RaceCardLock", Theme.Backdrop.WithAlpha(0.82f));
        lockPanel.RaycastTarget = false;
        var padlock = MenuParts.Picture(lockPanel.SceneObject, "RaceCardPadlock", art.Padlock, Theme.Accent);
        padlock.Shape = ImageShape.Rectangle;
        padlock.Place(UiAnchor.Centre, new Vector2(0, -40), new Vector2(72, 72));
        MenuParts.CardText(lockPanel.SceneObject, "RaceCardLockText", "Win career level 1 to unlock", Theme.BodySize, 0.5f, 40, 40, Theme.Ink, bold: true);
        menu.multiplayerCardLock = lockPanel.SceneObject;

        UiKit.Button(screen, "CustomButton", "Custom: race your own routes", () => OpenRoutes(e, Game.Editor.RouteEditorScreen.Custom), ButtonStyle.Secondary)
            .Place(UiAnchor.Bottom, new Vector2(0, -150), new Vector2(520, 58));

        var notice = UiKit.Panel(screen, "RaceLockedNotice", Theme.PanelRaised, active: false);
        notice.RaycastTarget = false;
        notice.Place(UiAnchor.Bottom, new Vector2(0, -70), new Vector2(700, 72));
        UiKit.Label(notice.SceneObject, "RaceLockedNoticeText", "Race mode opens once you have won career level 1.", Theme.BodySize, Theme.Accent, bold: true)
            .Stretch(16, 8, 16, 8);
        menu.modeunlockDilague = notice.SceneObject;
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
        // Low enough to clear the back button at a large UI scale, high enough to clear a bottom-corner banner.
        card.Prefer(410, 316);
        var o = card.SceneObject;
        var image = MenuParts.Picture(o, name + "Picture", picture, Color.White);
        MenuParts.Across(image.SceneObject, 0, 14, 180, 28);
        MenuParts.CardText(o, name + "Title", title, Theme.HeadingSize, 0, 200, 50, Theme.Accent, bold: true);
        MenuParts.CardText(o, name + "Text", blurb, Theme.SmallSize + 1, 0, 250, 60, Theme.InkSoft);
        return card;
    }

    /// <summary>The race's difficulty screen: easy, normal and expert rivals.</summary>
    public static void BuildDifficulty(GameEngine e, Menus_Script_Handler menu, SceneObject canvas, MenuArt art)
    {
        var scope = MenuParts.Screen(canvas, "DifficultiScreen", "Choose your rival", art);
        var screen = scope.SceneObject;
        menu.DifficultiScreen = screen;
        MenuParts.BackButton(screen, "DifficultyBackButton", menu.backmyself);

        var row = UiKit.Row(screen, "DifficultyCards", 32);
        row.Place(UiAnchor.Centre, new Vector2(0, -60));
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
        row.Place(UiAnchor.Centre, new Vector2(0, -52));
        var forest = WorldCard(row, "ForestButton", "Forest", "Pines, meadows and rain-dark roads.", art.Environments[0], menu.ForestSelect);
        WorldCard(row, "DesertButton", "Desert", "Cactus flats and red mesas under a hard sun.", art.Environments[1], menu.DesertSelect);
        WorldCard(row, "SnowButton", "Snow", "White passes between snow-laden pines.", art.Environments[2], menu.SnowSelect);
        scope.FirstFocused = forest;
    }

    private static Button WorldCard(SceneObject row, string name, string title, string blurb, Texture picture, Action onClick)
    {
        var card = MenuParts.Card(row, name, onClick);
        card.Prefer(320, 320);
        var image = MenuParts.Picture(card.SceneObject, name + "Picture", picture, Color.White);
        MenuParts.Across(image.SceneObject, 0, 14, 164, 28);
        MenuParts.CardText(card.SceneObject, name + "Title", title, Theme.HeadingSize, 0, 190, 50, Theme.Accent, bold: true);
        MenuParts.CardText(card.SceneObject, name + "Text", blurb, Theme.SmallSize + 1, 0, 242, 62, Theme.InkSoft);
        return card;
    }
}

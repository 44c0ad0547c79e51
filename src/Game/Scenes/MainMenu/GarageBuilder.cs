using System.Globalization;
using System.Numerics;
using RivalRoads.Game.Garage;
using RivalRoads.Game.Level;
using RivalRoads.Game.Level.Content;
using RivalRoads.Game.Menus;
using RivalRoads.Game.Scenery.Props;
using RivalRoads.Game.Scenes.Level1;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenes.MainMenu;

/// <summary>
/// The garage of the menu scene: its screen on the menu's canvas, its 3D set, the race character-select screen, and
/// the garage controller, added disabled on the menu controller's object and wired to the menu's screens. Call it
/// after the menu's home screen is built.
///
/// The screen leaves the middle to the car on its turntable: the arrows flank it, the panel on the right holds the
/// name, the four bars, the lock panel with the price and the buy button (or the select button) and the rewarded
/// video. The corners where the menu's banners sit (top left and bottom left) hold no control. Left and Right page
/// the cars from the keyboard and the d-pad; Up, Down and Tab move between the buttons.
/// </summary>
internal static class GarageBuilder
{
    private const float PanelWidth = 400f;
    private const float Margin = 24f;
    /// <summary>Below the top-left banner (40 high).</summary>
    private const float TopBelowBanner = 58f;

    private static UiTheme Theme => UiTheme.Current;

    public static void Build(GameEngine e, Menus_Script_Handler menu, SceneObject canvas)
    {
        var vehicles = VehicleCatalog.Load(GameContent.Root, e.Log);
        var looks = VehicleLookCatalog.Load(GameContent.Root, e.Log);
        var set = GarageSet.Build(e, vehicles, looks);
        menu.garage = set.Root;

        var g = menu.SceneObject.AddComponent<VehicleSelection>();
        g.Enabled = false;
        g.main_menu_screen = menu.main_menu_screen ?? throw new InvalidOperationException("the garage is built after the menu's home screen");
        g.garage = set.Root;
        g.cars = set.Cars;
        g.xps = vehicles.Vehicles.Select(v => v.Price).ToArray();
        g.busNames = vehicles.Vehicles.Select(v => v.Name).ToArray();

        var scope = UiKit.Screen(canvas, "vehicleSelection", active: false);
        var screen = scope.SceneObject;
        menu.vehicleSelection = screen;
        g.truckselection = screen;

        // Down the right side: the XP the player holds over the panel, which fills the rest of the height. The panel
        // comes first among the controls, so its buy or select button is the first in the focus order.
        var side = UiKit.Column(screen, "GarageSide", 14);
        side.StretchTall(1f, -Margin, PanelWidth, 18, Margin);
        var sideLayout = side.GetComponent<ColumnLayout>()!;
        sideLayout.MainAlign = LayoutAlign.Start;
        sideLayout.CrossAlign = LayoutAlign.Stretch;
        var xp = UiKit.Panel(side, "GarageXP").Prefer(PanelWidth, 60);
        var xpHeight = xp.SceneObject.GetComponent<LayoutElement>()!;
        var xpRow = UiKit.Row(xp.SceneObject, "GarageXPRow", 6);
        xpRow.Stretch(18, 4, 18, 4);
        UiKit.Label(xpRow, "GarageXPCaption", "YOUR XP", Theme.SmallSize, Theme.InkSoft, TextAlign.Left, bold: true).Prefer(120, 48);
        g.XPText = UiKit.Label(xpRow, "XPText_garage", "   0", Theme.BodySize + 4, Theme.Accent, TextAlign.Right, bold: true);
        g.XPText.Prefer(0, 48).Flex();
        menu.XPText_garage = g.XPText;
        var panel = BuildPanel(e, g, side, vehicles);
        scope.FirstFocused = g.selectButton.GetComponent<Button>();

        var back = UiKit.Button(screen, "GarageBackButton", "Back", () =>
        {
            g.BackButton();
            g.back();
        }, ButtonStyle.Secondary);
        back.Place(UiAnchor.TopLeft, new Vector2(Margin, TopBelowBanner), new Vector2(170, 56));
        scope.BackPresses(back);

        // The stage: the room left of the side column, with the car on its turntable in the middle.
        var stage = UiKit.Group(screen, "GarageStage");
        stage.Stretch(0, 0, PanelWidth + Margin, 0);
        var title = UiKit.Label(stage, "GarageTitle", "GARAGE", Theme.HeadingSize, Theme.Ink, bold: true);
        title.Place(UiAnchor.Top, new Vector2(0, 16), new Vector2(420, 56));
        // The arrows take no focus, so a player on the keys or the pad is told how to page.
        var hint = UiKit.Label(stage, "GarageBrowseHint", "← →  browse the cars", Theme.SmallSize, Theme.InkSoft);
        hint.Place(UiAnchor.Top, new Vector2(0, 70), new Vector2(420, 30));

        // The arrows flank the car; the keys reach them through the screen's sideways paging, not through focus.
        g.left = Arrow(stage, "left", "<", g.OnBackButton, UiAnchor.Left, new Vector2(Margin + 8, 0));
        g.right = Arrow(stage, "right", ">", g.OnNextButton, UiAnchor.Right, new Vector2(-Margin - 8, 0));
        scope.Sideways = direction =>
        {
            var arrow = direction < 0 ? g.left : g.right;
            if (arrow.ActiveInHierarchy) arrow.GetComponent<Button>()?.Click();
        };

        var notice = UiKit.Panel(stage, "notEnoughCash", Theme.Danger, active: false);
        notice.Place(UiAnchor.Bottom, new Vector2(0, -64), new Vector2(560, 64));
        notice.RaycastTarget = false;
        UiKit.Label(notice.SceneObject, "notEnoughCashText", "Not enough XP: win races or watch a video", Theme.BodySize, Theme.Ink, bold: true)
            .Stretch(12, 4, 12, 4);
        g.notEnoughCash = notice.SceneObject;

        // A purchase says what was bought and what it cost, over the stage under the title: the side column, which
        // names the car, stays clear.
        var bought = UiKit.Toast(stage, "BoughtToast");
        var band = bought.Box!.Rect();
        band.AnchorMin = Vector2.Zero;
        band.AnchorMax = new Vector2(1f, 0f);
        band.Pivot = new Vector2(0.5f, 0f);
        band.AnchoredPosition = new Vector2(0, 128);
        band.SizeDelta = new Vector2(-2 * Margin, 72);
        g.Bought += (name, price) => bought.Show(string.Create(CultureInfo.InvariantCulture, $"Bought: {name}  (\u2212{price:n0} XP)"), 3f);

        // What a press on the car may start: a drag that turns the turntable.
        if (set.Turntable.GetComponent<Scenery.ObjectRotator>() is { } rotator) rotator.pressOnObjectOnly = true;

        var sideWidth = PanelWidth;
        // The car stands in the stage, where the stage lies across the window now.
        if (set.Camera.GetComponent<ShowroomCamera>() is { } showroom)
        {
            showroom.FramedStage = StageShare(new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight), PanelWidth);
            showroom.Stage = () => StageShare(e.Ui.CanvasSize, sideWidth);
        }
        // Where a large UI scale leaves too little height for the panel as it stands, the side gets a little narrower,
        // the four bars go two by two and the spacing tightens; the words keep their size. The title and the hint move
        // beside the back button, which would otherwise lie over them in the narrower stage.
        MenuParts.Reflow(screen, canvas =>
        {
            var tight = canvas.Y - 18 - Margin < NaturalSideHeight - 0.5f;
            var width = tight ? TightPanelWidth : PanelWidth;
            sideWidth = width;
            side.StretchTall(1f, -Margin, width, 18, Margin);
            sideLayout.Spacing = tight ? 10 : 14;
            xpHeight.PreferredHeight = tight ? 52 : 60;
            panel.Fit(width, tight);
            stage.Stretch(0, 0, width + Margin, 0);
            var stageWidth = canvas.X - width - Margin;
            // Beside the back button when the stage is too narrow to centre them clear of it.
            var beside = stageWidth < 2 * (Margin + 170 + 12) + 240;
            var besideOffset = beside ? (Margin + 170 + 12) / 2f : 0;
            var titleWidth = beside ? stageWidth - Margin - 170 - 12 - 8 : 420;
            title.Place(UiAnchor.Top, new Vector2(besideOffset, beside ? 50 : 16), new Vector2(titleWidth, 56));
            hint.Place(UiAnchor.Top, new Vector2(besideOffset, beside ? 104 : 70), new Vector2(titleWidth, 30));
            notice.Place(UiAnchor.Bottom, new Vector2(0, -64), new Vector2(MathF.Min(560, stageWidth - 2 * Margin), tight ? 80 : 64));
        });

        g.characterSelectScreen = BuildCharacterSelect(canvas, g.busNames);
    }

    /// <summary>The stage's centre and width as shares of the canvas's width, beside a side column so wide.</summary>
    private static Vector2 StageShare(Vector2 canvas, float sideWidth)
    {
        var share = canvas.X > 1 ? MathF.Max(0, canvas.X - sideWidth - Margin) / canvas.X : 1f;
        return new Vector2(share / 2f, share);
    }

    /// <summary>How tall the side column is as built for 100 %: the XP, and the panel with a car to buy.</summary>
    private const float NaturalSideHeight = 60 + 14 + 18 + 52 + 4 * 58 + 3 * 12 + 4 + 130 + 54 + 4 * 12 + Margin;
    private const float TightPanelWidth = 380f;

    /// <summary>The garage panel's parts that change with the room there is.</summary>
    private sealed record PanelParts(SceneObject Column, ColumnLayout Layout, GridLayout StatsGrid, LayoutElement Name,
        LayoutElement Locked, LayoutElement Price, LayoutElement Buy, LayoutElement Select, LayoutElement Rewarded)
    {
        public void Fit(float panelWidth, bool tight)
        {
            Column.Stretch(tight ? 16 : Theme.Padding, tight ? 14 : 18, tight ? 16 : Theme.Padding, tight ? 16 : Theme.Padding);
            Layout.Spacing = tight ? 8 : 12;
            var inner = panelWidth - 2 * (tight ? 16 : Theme.Padding);
            StatsGrid.Columns = tight ? 2 : 1;
            StatsGrid.Spacing = tight ? 8 : 12;
            StatsGrid.CellSize = tight ? new Vector2((inner - 8) / 2, 52) : new Vector2(inner, 58);
            Name.PreferredHeight = tight ? 44 : 52;
            Price.PreferredHeight = tight ? 40 : 52;
            Buy.PreferredHeight = tight ? 52 : Theme.ButtonHeight;
            Locked.PreferredHeight = Price.PreferredHeight + 8 + Buy.PreferredHeight + (tight ? 0 : 6);
            Select.PreferredHeight = tight ? 52 : Theme.ButtonHeight;
            Rewarded.PreferredHeight = tight ? 46 : 54;
        }
    }

    private static PanelParts BuildPanel(GameEngine e, VehicleSelection g, SceneObject side, VehicleCatalog vehicles)
    {
        var panel = UiKit.Panel(side, "GaragePanel").Prefer(PanelWidth, 0).Flex();
        var column = UiKit.Column(panel.SceneObject, "GarageColumn", 12);
        column.Stretch(Theme.Padding, 18, Theme.Padding, Theme.Padding);
        var layout = column.GetComponent<ColumnLayout>()!;
        layout.MainAlign = LayoutAlign.Start;
        layout.CrossAlign = LayoutAlign.Stretch;

        g.currentBus_name = UiKit.Label(column, "currentBus_name", "", Theme.HeadingSize, Theme.Ink, TextAlign.Left, bold: true);
        g.currentBus_name.Prefer(0, 52);

        // The four bars one under the other, or two by two where the panel is short of height.
        var stats = UiKit.Grid(column, "GarageStats", 1, new Vector2(PanelWidth - 2 * Theme.Padding, 58), 12);
        g.Strength = StatRow(stats, "Strength");
        g.Speed = StatRow(stats, "Speed");
        g.Handling = StatRow(stats, "Handling");
        g.Acceleration = StatRow(stats, "Acceleration");

        var gap = e.CreateObject("GarageGap", column);
        gap.AddComponent<RectTransform>();
        gap.Prefer(0, 4).Flex();

        // The lock panel: the price and the buy button, shown for a vehicle not owned yet.
        var locked = UiKit.Column(column, "Lockeddialoge", 8);
        locked.Prefer(0, 130);
        locked.GetComponent<ColumnLayout>()!.CrossAlign = LayoutAlign.Stretch;
        var priceRow = UiKit.Row(locked, "GaragePriceRow", 8);
        priceRow.Prefer(0, 52);
        UiKit.Label(priceRow, "GaragePriceCaption", "LOCKED  ·  PRICE", Theme.SmallSize, Theme.InkSoft, TextAlign.Left, bold: true).Prefer(0, 44).Flex();
        g.buyText = UiKit.Label(priceRow, "buyText", "0", Theme.BodySize + 4, Theme.Accent, TextAlign.Right, bold: true);
        g.buyText.Prefer(130, 44);
        UiKit.Label(priceRow, "GaragePriceUnit", "XP", Theme.BodySize, Theme.Accent, TextAlign.Left, bold: true).Prefer(40, 44);
        var buy = UiKit.Button(locked, "BuyButton", "Buy", g.BuyButtonClicked, ButtonStyle.Good).Prefer(0, Theme.ButtonHeight);
        // The button says what the press spends before it is pressed.
        buy.SceneObject.AddComponent(new PriceOnButton { Price = g.buyText, Label = buy.SceneObject.GetComponentInChildren<Text>(includeInactive: true)! });
        g.Lockeddialoge = locked;

        var select = UiKit.Button(column, "selectButton", "Select", g.SelectButton);
        select.Prefer(0, Theme.ButtonHeight);
        g.selectButton = select.SceneObject;

        var rewarded = UiKit.Button(column, "GarageRewardedButton", "Watch a video  +5,000 XP", g.showRewardedAd, ButtonStyle.Secondary, fontSize: Theme.SmallSize + 2)
            .Prefer(0, 54);

        g.states = vehicles.Vehicles.Select((v, i) =>
        {
            var o = e.CreateObject($"States{i + 1}", panel.SceneObject);
            var s = o.AddComponent<StatesHandler>();
            (s.sterngth, s.speed, s.handling, s.accelaration) = (v.Stats.Strength, v.Stats.Speed, v.Stats.Handling, v.Stats.Acceleration);
            return o;
        }).ToArray();
        static LayoutElement Sized(Component c) => c.SceneObject.GetComponent<LayoutElement>()!;
        return new PanelParts(column, layout, stats.GetComponent<GridLayout>()!, Sized(g.currentBus_name), locked.GetComponent<LayoutElement>()!,
            priceRow.GetComponent<LayoutElement>()!, Sized(buy), Sized(select), Sized(rewarded));
    }

    /// <summary>A caption over a bar; returns the bar's fill, named after the stat.</summary>
    private static Image StatRow(SceneObject column, string stat)
    {
        var row = UiKit.Column(column, stat + "Row", 4);
        row.GetComponent<ColumnLayout>()!.CrossAlign = LayoutAlign.Stretch;
        UiKit.Label(row, stat + "Caption", stat.ToUpperInvariant(), Theme.SmallSize, Theme.InkSoft, TextAlign.Left, bold: true).Prefer(0, 26);
        var fill = UiKit.Bar(row, stat + "Bar", stat, Theme.Primary);
        fill.SceneObject.Parent!.Prefer(0, 22);
        fill.FillAmount = 0f;
        return fill;
    }

    private static SceneObject Arrow(SceneObject stage, string name, string glyph, Action onClick, Vector2 anchor, Vector2 offset)
    {
        var b = UiKit.Button(stage, name, glyph, onClick, ButtonStyle.Secondary, fontSize: Theme.HeadingSize);
        b.Place(anchor, offset, new Vector2(84, 84));
        b.Navigable = false;
        if (b.GetComponent<Image>() is { } round) round.Shape = ImageShape.Circle;
        return b.SceneObject;
    }

    /// <summary>The race's "versus" screen: the player's helmet and car against a rival's helmet picked at random.</summary>
    private static SceneObject BuildCharacterSelect(SceneObject canvas, string[] vehicleNames)
    {
        var scope = UiKit.Screen(canvas, "characterSelectScreen", Theme.Backdrop, active: false).BackDoesNothing();
        var screen = scope.SceneObject;
        var title = UiKit.Label(screen, "CharacterSelectTitle", "GET READY", Theme.TitleSize, Theme.Accent, bold: true);
        var row = UiKit.Row(screen, "VersusRow", 60);

        var portraits = Portraits.All();
        var (playerCard, playerName) = Card(row, "PlayerCard", "YOU");
        // The last portrait is never the rival's: it is the player's helmet.
        var playerPortrait = Portrait(playerCard, "PlayerPortrait");
        playerPortrait.Sprite = portraits[^1];

        var vs = UiKit.Label(row, "VersusText", "VS", Theme.TitleSize + 16, Theme.Primary, bold: true);
        vs.Prefer(160, 120);

        var (rivalCard, rivalName) = Card(row, "RivalCard", "RIVAL");
        var rivalPortrait = Portrait(rivalCard, "lastSprite");
        rivalPortrait.Sprite = portraits[0];
        var chooser = rivalPortrait.SceneObject.AddComponent<OpponentSelect>();
        chooser.selectedOpponent = portraits;
        chooser.lastSprite = rivalPortrait;

        // Where a large UI scale leaves too little height for the title over the cards, the title goes up and the
        // cards take the room under it, their helmets drawn smaller to keep clear of the names.
        var helmets = new[] { playerPortrait.SceneObject, rivalPortrait.SceneObject };
        MenuParts.Reflow(screen, canvas =>
        {
            var roomy = canvas.Y / 2 + 30 - 200 >= 70 + 90;
            title.Place(UiAnchor.Top, new Vector2(0, roomy ? 70 : 20), new Vector2(900, 90));
            var cardHeight = 380f;
            if (roomy) row.Place(UiAnchor.Centre, new Vector2(0, 30), new Vector2(1100, 400));
            else
            {
                var band = new UiRect(Margin, 118, MathF.Max(0, canvas.X - 2 * Margin), MathF.Max(0, canvas.Y - 118 - Margin));
                cardHeight = MathF.Min(380, MenuParts.FitInBand(row, canvas, band, new Vector2(1100, 400), 30).Height);
            }
            var scale = Math.Clamp((cardHeight - 170) / 64, 1f, HelmetScale);
            foreach (var helmet in helmets) helmet.Transform.LocalScale = new Vector3(scale, scale, 1f);
        });

        var cards = screen.AddComponent<VersusCards>();
        cards.playerVehicle = playerName;
        cards.rivalDifficulty = rivalName;
        cards.vehicleNames = vehicleNames;
        return screen;
    }

    private static (SceneObject Card, Text Caption) Card(SceneObject row, string name, string heading)
    {
        var card = UiKit.Panel(row, name, Theme.PanelRaised);
        card.Prefer(340, 380);
        UiKit.Label(card.SceneObject, name + "Heading", heading, Theme.HeadingSize, Theme.Ink, bold: true)
            .Place(UiAnchor.Bottom, new Vector2(0, -78), new Vector2(300, 52));
        var caption = UiKit.Label(card.SceneObject, name + "Caption", "", Theme.BodySize, Theme.InkSoft, bold: true);
        caption.Place(UiAnchor.Bottom, new Vector2(0, -28), new Vector2(300, 44));
        return (card.SceneObject, caption);
    }

    private const float HelmetScale = 3.3f;

    /// <summary>A helmet picture at the top of a card, drawn three times its own size.</summary>
    private static Image Portrait(SceneObject card, string name)
    {
        var o = card.Engine.CreateObject(name, card);
        o.Place(UiAnchor.Top, new Vector2(0, 36), new Vector2(64, 64));
        o.Transform.LocalScale = new Vector3(HelmetScale, HelmetScale, 1f);
        return o.AddComponent(new Image { Color = Color.White, RaycastTarget = false });
    }
}

/// <summary>Keeps the buy button's text on the price shown beside it: "Buy for 2,000 XP".</summary>
internal sealed class PriceOnButton : Component
{
    public Text Price = null!;
    public Text Label = null!;
    private string? _shown;

    protected override void OnEnable() => Refresh();
    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (ReferenceEquals(Price.Value, _shown)) return;
        _shown = Price.Value;
        Label.Value = "Buy for " + _shown + " XP";
    }
}

using System.Numerics;
using RivalRoads.Game.Ads;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Settings;

/// <summary>
/// A toast that outlives scene changes, for what the game tells the player about a setting it chose on its own (the
/// low preset on a software renderer). Its canvas sits above the game's screens and below the ads.
///
/// It stands low in the middle, a little left of the centre, clear of the menus' controls (the home screen's buttons,
/// the level grid's video button, the garage's panel) and of the level's HUD; and it waits while the consent question
/// is open on the first run, whose panel fills the middle, so the player sees it once the question is answered. Where
/// the open screen or dialog has a control or text under that place (the settings dialog's buttons), it goes to the
/// top edge instead; with something under both, it waits until one is clear.
/// </summary>
public static class SettingsNotice
{
    public const string CanvasName = "SettingsNoticeCanvas";
    public const int SortOrder = 31_000;

    public static Toast Show(GameEngine engine, string text, float seconds = 6f)
    {
        var built = engine.Service(_ => new Built());
        if (built.Held is not { IsDestroyed: false } held)
        {
            var canvas = UiKit.Canvas(engine, CanvasName, SortOrder);
            var toast = UiKit.Toast(canvas, "SettingsNotice");
            toast.Box!.Place(UiAnchor.Bottom, BottomOffset, Size);
            toast.Label!.FontSize = UiTheme.Current.SmallSize;
            held = canvas.AddComponent<HeldNotice>();
            held.Toast = toast;
            engine.DontDestroyOnLoad(canvas);
            built.Held = held;
        }
        held.Hold(text, seconds);
        return held.Toast!;
    }

    private static readonly Vector2 Size = new(400, 46);
    private static readonly Vector2 BottomOffset = new(-20, -14);
    private static readonly Vector2 TopOffset = new(-20, 4);
    /// <summary>Where the notice may stand, in the order it tries them.</summary>
    private static readonly (Vector2 Anchor, Vector2 Offset)[] Places = [(UiAnchor.Bottom, BottomOffset), (UiAnchor.Top, TopOffset)];

    /// <summary>The engine's notice, once built: it lives across scene loads.</summary>
    private sealed class Built
    {
        public HeldNotice? Held;
    }

    /// <summary>Shows the notice while no consent question is open; one that opens over it puts it back to wait.</summary>
    private sealed class HeldNotice : Component
    {
        public Toast? Toast;
        private (string Text, float Seconds)? _waiting;
        private (string Text, float Seconds)? _shown;

        public void Hold(string text, float seconds)
        {
            _waiting = (text, seconds);
            Flush();
        }

        protected override void Update() => Flush();

        private UserConsentManager? _consent;
        private int _noConsentAtLoad = -1;

        private void Flush()
        {
            if (Toast is null) return;
            // Nothing to show and nothing shown: no need to look for the consent question (a search of the whole
            // scene, which every frame of a level would pay for).
            if (_waiting is null && !(Toast.IsShowing && _shown is not null)) return;
            if (Consent() is { TermsPanel.ActiveInHierarchy: true } || !FindClearPlace())
            {
                if (Toast.IsShowing && _shown is { } shown)
                {
                    Toast.Hide();
                    _waiting = shown;
                }
                return;
            }
            if (_waiting is not { } w) return;
            _waiting = null;
            _shown = w;
            Toast.Show(w.Text, w.Seconds);
        }

        /// <summary>
        /// Puts the notice where nothing of the open screen or dialog lies under it, low in the middle or else at the
        /// top; false when both places are taken. With no screen open (driving) it stays low, clear of the HUD.
        /// </summary>
        private bool FindClearPlace()
        {
            var ui = Engine.Ui;
            if (ui.ActiveScope is not { } scope || Toast?.Box is not { } box) return true;
            var room = new Vector2(ui.ScreenWidth, ui.ScreenHeight) / ui.Scale;
            foreach (var (anchor, offset) in Places)
            {
                var place = new UiRect(room.X * anchor.X - Size.X * anchor.X + offset.X, room.Y * anchor.Y - Size.Y * anchor.Y + offset.Y, Size.X, Size.Y);
                if (Covers(ui, scope, place)) continue;
                box.Place(anchor, offset, Size);
                return true;
            }
            return false;
        }

        private bool Covers(UiSystem ui, FocusScope scope, UiRect place)
        {
            var list = ui.DrawList;
            for (var i = 0; i < list.Count; i++)
            {
                var e = list[i];
                if (e.Component is not (Selectable or Text { Value.Length: > 0 }) || e.Canvas.SceneObject == SceneObject) continue;
                if (UiRect.Intersect(e.Visible, place) is not { Width: > 0.5f, Height: > 0.5f }) continue;
                if (e.Component.SceneObject.GetComponentInParent<FocusScope>() == scope) return true;
            }
            return false;
        }

        /// <summary>
        /// The consent manager, remembered once found. A scene builds its consent question as it loads, so a scene
        /// found without one is not searched again until the next scene has loaded.
        /// </summary>
        private UserConsentManager? Consent()
        {
            if (_consent is { } known && !known.SceneObject.IsDestroyed) return known;
            var loads = Engine.Scenes.LoadCount;
            if (_noConsentAtLoad == loads) return null;
            _consent = Engine.FindObjectOfType<UserConsentManager>();
            if (_consent is null) _noConsentAtLoad = loads;
            return _consent;
        }
    }
}

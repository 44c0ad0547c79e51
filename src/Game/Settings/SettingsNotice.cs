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
/// is open on the first run, whose panel fills the middle, so the player sees it once the question is answered.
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
            toast.Box!.Place(UiAnchor.Bottom, new Vector2(-20, -14), new Vector2(400, 46));
            toast.Label!.FontSize = UiTheme.Current.SmallSize;
            held = canvas.AddComponent<HeldNotice>();
            held.Toast = toast;
            engine.DontDestroyOnLoad(canvas);
            built.Held = held;
        }
        held.Hold(text, seconds);
        return held.Toast!;
    }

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
            if (Consent() is { TermsPanel.ActiveInHierarchy: true })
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

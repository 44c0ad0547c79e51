using System.Numerics;
using Raylib_cs;
using RivalRoads.Game.Settings;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Desktop.Rendering;

/// <summary>
/// Draws the 3D world at a share of the window's resolution and stretches it over the window, so a weak machine
/// rasterises fewer pixels; the UI is drawn after, at the window's own resolution, and stays sharp. The share is the
/// player's setting (50–100 %), or automatic: lowered in steps while frames take longer than the frame cap allows and
/// raised again once there is room, never below half.
/// </summary>
internal sealed class WorldScale : IDisposable
{

    private readonly Preferences _prefs;
    private readonly Log _log;
    private readonly int? _forced;
    private readonly int _defaultFpsCap;
    private RenderTexture2D _target;
    private int _targetWidth, _targetHeight;
    private int _setting;
    private readonly AutoRenderScale _auto = new();

    /// <param name="forced">The launch's --render-scale for this run (0 automatic); null follows the setting.</param>
    public WorldScale(Preferences prefs, Log log, int? forced, int defaultFpsCap)
    {
        _defaultFpsCap = defaultFpsCap;
        _prefs = prefs;
        _log = log;
        _forced = forced;
        _setting = forced ?? PlayerSettings.RenderScale(prefs, log);
        prefs.Changed += OnSettingChanged;
    }

    /// <summary>The share of the window's pixels the world is drawn at now (0.5–1).</summary>
    public float Scale => _setting == PlayerSettings.AutoRenderScale ? _auto.Scale : _setting / 100f;

    public bool Automatic => _setting == PlayerSettings.AutoRenderScale;

    private void OnSettingChanged(string key)
    {
        if (key != PlayerSettings.RenderScaleKey || _forced is not null) return;
        _setting = PlayerSettings.RenderScale(_prefs, _log);
        _log.Info(_setting == PlayerSettings.AutoRenderScale ? "window: 3D detail automatic" : $"window: 3D detail {_setting} %");
    }

    /// <summary>
    /// Draws the world through <paramref name="drawWorld"/> (given the size to draw at) at the current scale over a
    /// window of <paramref name="width"/> × <paramref name="height"/>. Called inside the frame's drawing, before the UI.
    /// </summary>
    public void Draw(int width, int height, Action<int, int> drawWorld)
    {
        var scale = Scale;
        if (scale >= 0.999f || width < 2 || height < 2)
        {
            drawWorld(width, height);
            return;
        }
        var w = Math.Max(1, (int)MathF.Round(width * scale));
        var h = Math.Max(1, (int)MathF.Round(height * scale));
        if (_target.Id == 0 || w != _targetWidth || h != _targetHeight)
        {
            if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            (_targetWidth, _targetHeight) = (w, h);
        }
        Raylib.BeginTextureMode(_target);
        try { drawWorld(w, h); }
        finally { Raylib.EndTextureMode(); }
        // Render textures are stored bottom-up: the source is flipped. The picture covers the window whole, so it is
        // copied without blending (a software rasteriser would otherwise read back every pixel it covers).
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// After each frame, with the seconds its update and drawing took: in the automatic mode, against the frame cap
    /// (none counts as 60), steps the scale down while the work overruns the cap's budget and up while it has room.
    /// </summary>
    public void NoteFrame(double workSeconds)
    {
        if (!Automatic) return;
        var fpsCap = PlayerSettings.FpsCap(_prefs, _log) ?? _defaultFpsCap;
        if (_auto.NoteFrame(workSeconds, fpsCap))
            _log.Timing($"window: automatic 3D detail {MathF.Round(_auto.Scale * 100)} % (frames took {_auto.LastAverage * 1000:0.0} ms of {1000.0 / (fpsCap > 0 ? fpsCap : 60):0.0})");
    }

    public void Dispose()
    {
        _prefs.Changed -= OnSettingChanged;
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
    }
}

namespace RivalRoads.Platform.Engine;

/// <summary>
/// Everything the renderer needs beyond the scene's renderers: the sky, the sun, fog, ambient light and the quality
/// settings. Quality levels follow the usual six presets (0 fastest … 5 finest); the desktop maps them to concrete
/// render settings. Reset to defaults on every scene load.
/// </summary>
public sealed class RenderSettings
{
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private int _qualityLevel = 3;

    public Material? Skybox { get; set; }
    public Light? Sun { get; set; }
    public bool Fog { get; set; } = true;
    public Color FogColor { get; set; } = new(0.75f, 0.8f, 0.85f);
    public float FogStart { get; set; } = 60f;
    public float FogEnd { get; set; } = 600f;
    public Color AmbientColor { get; set; } = new(0.45f, 0.47f, 0.5f);
    /// <summary>What the wheels throw up on this ground (dust, snow, spray); alpha 0 for nothing.</summary>
    public Color WheelSprayColor { get; set; }
    /// <summary>Whether the air is thick enough (snow, mist) for headlights to glow in it.</summary>
    public bool LampGlow { get; set; }
    /// <summary>Cloud cover of the sky, 0 (clear) .. 1 (overcast).</summary>
    public float Clouds { get; set; } = 0.4f;

    /// <summary>0..5; out-of-range values are clamped.</summary>
    public int QualityLevel { get => _qualityLevel; set => _qualityLevel = Math.Clamp(value, 0, 5); }
    /// <summary>Whether a quality change should apply expensive settings at once; kept for the desktop to read.</summary>
    public bool ApplyExpensiveChanges { get; set; }
    public int VSyncCount { get; set; } = 1;
    /// <summary>Multisample count wished for: 0 (off) or more.</summary>
    public int AntiAliasing { get; set; }

    /// <summary>The finishing touches the present quality level draws.</summary>
    public LookQuality Looks => LookQuality.For(_qualityLevel);

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;
    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<Light> Lights => _lights;

    public void SetQualityLevel(int level, bool applyExpensiveChanges)
    {
        QualityLevel = level;
        ApplyExpensiveChanges = applyExpensiveChanges;
    }

    /// <summary>The camera that draws the world: enabled, active, highest depth, the latest woken on a tie.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in _cameras)
                if (c.IsActiveAndEnabled && (best is null || c.Depth >= best.Depth)) best = c;
            return best;
        }
    }

    internal void Register(MeshRenderer r) => _renderers.Add(r);
    internal void Unregister(MeshRenderer r) => _renderers.Remove(r);
    internal void Register(Camera c) => _cameras.Add(c);
    internal void Unregister(Camera c) => _cameras.Remove(c);
    internal void Register(Light l) => _lights.Add(l);
    internal void Unregister(Light l) => _lights.Remove(l);

    internal void ResetForScene()
    {
        Skybox = null;
        Sun = null;
        Fog = true;
        FogColor = new(0.75f, 0.8f, 0.85f);
        FogStart = 60f;
        FogEnd = 600f;
        AmbientColor = new(0.45f, 0.47f, 0.5f);
        WheelSprayColor = default;
        LampGlow = false;
        Clouds = 0.4f;
    }
}

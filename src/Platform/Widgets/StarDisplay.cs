using System.Numerics;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Platform.Widgets;

/// <summary>
/// A row of three stars on a canvas, of which the first <see cref="StarCount"/> are lit. Each slot is an unlit star
/// with a lit star on top ("Star1".."Star3", each with a "Fill" child switched on when lit). When the count is set the
/// lit stars pop in one after another, in real time, so the row still animates over a game frozen under a result
/// dialog; the lit state itself changes at once.
/// </summary>
public sealed class StarDisplay : Component
{
    public const int MaxStars = 3;
    /// <summary>Seconds one star takes to pop in.</summary>
    public const float PopSeconds = 0.3f;
    /// <summary>Seconds between the starts of two stars' pops.</summary>
    public const float StaggerSeconds = 0.25f;
    private const float Overshoot = 1.25f;

    private readonly List<SceneObject> _fills = new();
    private int _starCount;
    private float _sincePop = float.PositiveInfinity;

    public static readonly Color DefaultLitColor = new(1f, 0.78f, 0.18f);
    public static readonly Color DefaultUnlitColor = new(0.25f, 0.26f, 0.31f, 0.9f);

    /// <summary>Stars lit, 0..3. A value outside that range is logged and clamped.</summary>
    public int StarCount
    {
        get => _starCount;
        set
        {
            var count = Math.Clamp(value, 0, MaxStars);
            if (count != value) Log.Warning($"star display '{Name}': {value} stars asked for; showing {count} of {MaxStars}");
            _starCount = count;
            for (var i = 0; i < _fills.Count; i++) _fills[i].SetActive(i < count);
            _sincePop = 0f;
            ApplyPop();
        }
    }

    /// <summary>Whether the star at <paramref name="index"/> (0 = left) is lit.</summary>
    public bool IsLit(int index) => index >= 0 && index < _fills.Count && _fills[index].ActiveSelf;

    /// <summary>True once every lit star has finished popping in.</summary>
    public bool Settled => _sincePop >= PopEnd;

    private float PopEnd => Math.Max(0, _starCount - 1) * StaggerSeconds + PopSeconds;

    /// <summary>
    /// Builds a display under <paramref name="parent"/>: three stars of <paramref name="starSize"/> units,
    /// <paramref name="spacing"/> units apart centre to centre, the row placed at <paramref name="anchor"/> +
    /// <paramref name="offset"/> of the parent. No star is lit until the count is set.
    /// </summary>
    public static StarDisplay Create(GameEngine engine, SceneObject parent, string name, Vector2 anchor, Vector2 offset,
        float starSize = 72f, float spacing = 96f, Color? lit = null, Color? unlit = null)
    {
        var root = engine.CreateObject(name, parent);
        root.AddComponent<RectTransform>();
        root.AddComponent(new RowLayout { Spacing = Math.Max(0f, spacing - starSize) });
        root.Place(anchor, offset);
        var display = root.AddComponent<StarDisplay>();
        var picture = StarPicture.Create();
        for (var i = 0; i < MaxStars; i++)
        {
            var slot = engine.CreateObject($"Star{i + 1}", root);
            slot.AddComponent<RectTransform>().SizeDelta = new Vector2(starSize, starSize);
            slot.AddComponent(new Image { Sprite = picture, Color = unlit ?? DefaultUnlitColor, RaycastTarget = false });
            var fill = engine.CreateObject("Fill", slot, active: false);
            fill.AddComponent<RectTransform>().Stretch();
            fill.AddComponent(new Image { Sprite = picture, Color = lit ?? DefaultLitColor, RaycastTarget = false });
            display._fills.Add(fill);
        }
        return display;
    }

    protected internal override void Update()
    {
        if (Settled) return;
        _sincePop += Time.UnscaledDeltaTime;
        ApplyPop();
    }

    private void ApplyPop()
    {
        for (var i = 0; i < _fills.Count; i++)
        {
            var t = (_sincePop - i * StaggerSeconds) / PopSeconds;
            var s = PopScale(t);
            _fills[i].Transform.LocalScale = new Vector3(s, s, 1f);
        }
    }

    /// <summary>Grows from nothing past full size, then settles back: 0 before the pop, 1 after it.</summary>
    private static float PopScale(float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        const float peakAt = 0.6f;
        return t < peakAt
            ? Overshoot * t / peakAt
            : Overshoot + (1f - Overshoot) * (t - peakAt) / (1f - peakAt);
    }
}

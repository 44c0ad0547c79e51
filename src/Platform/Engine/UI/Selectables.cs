namespace RivalRoads.Platform.Engine;

/// <summary>A UI control the pointer can operate.</summary>
public abstract class Selectable : Component
{
    public bool Interactable { get; set; } = true;
    /// <summary>False keeps the control out of keyboard and gamepad focus; the pointer still works it.</summary>
    public bool Navigable { get; set; } = true;
    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }
}

/// <summary>
/// A button: a press and release over it calls its listeners in the order they were added (the operations bound to
/// it in the scene). Its look comes from the graphics on its object and children; it tints them while hovered or pressed.
/// </summary>
public sealed class Button : Selectable
{
    private readonly List<Action> _onClick = new();

    public void AddListener(Action action) => _onClick.Add(action);
    public void RemoveAllListeners() => _onClick.Clear();
    public int ListenerCount => _onClick.Count;

    /// <summary>Runs the listeners as a click would. An exception in one is logged; the rest still run.</summary>
    public void Click()
    {
        foreach (var a in _onClick.ToArray())
        {
            try { a(); }
            catch (Exception e) { Log.Error($"button '{Name}' failed: {e}"); }
        }
    }
}

/// <summary>
/// A horizontal slider between <see cref="MinValue"/> and <see cref="MaxValue"/>. Every change of
/// <see cref="Value"/> — dragged by the player or set by code — calls the value-changed listeners with the new value.
/// </summary>
public sealed class Slider : Selectable
{
    private readonly List<Action<float>> _onValueChanged = new();
    private float _value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    public Color BackgroundColor { get; set; } = new(0.15f, 0.15f, 0.18f, 0.9f);
    public Color FillColor { get; set; } = new(0.95f, 0.65f, 0.1f);
    public Color HandleColor { get; set; } = Color.White;

    public float Value
    {
        get => _value;
        set
        {
            var v = Clamp(value);
            if (v == _value) return;
            _value = v;
            foreach (var l in _onValueChanged.ToArray())
            {
                try { l(v); }
                catch (Exception e) { Log.Error($"slider '{Name}' listener failed: {e}"); }
            }
        }
    }

    public float NormalizedValue
    {
        get => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;
        set => Value = MinValue + Math.Clamp(value, 0f, 1f) * (MaxValue - MinValue);
    }

    public void SetValueWithoutNotify(float value) => _value = Clamp(value);

    public void AddListener(Action<float> listener) => _onValueChanged.Add(listener);
    public void RemoveAllListeners() => _onValueChanged.Clear();

    private float Clamp(float v)
    {
        if (!float.IsFinite(v)) v = MinValue;
        v = Math.Clamp(v, MinValue, Math.Max(MinValue, MaxValue));
        return WholeNumbers ? MathF.Round(v) : v;
    }
}

/// <summary>
/// An on/off switch. A click, Enter, Space or gamepad A flips it; Left and Right set it off and on. Every change of
/// <see cref="IsOn"/> calls the listeners with the new state.
/// </summary>
public sealed class Toggle : Selectable
{
    private readonly List<Action<bool>> _onValueChanged = new();
    private bool _isOn;

    public Color OffColor { get; set; } = new(0.15f, 0.15f, 0.18f, 0.95f);
    public Color OnColor { get; set; } = new(0.2f, 0.68f, 0.32f, 0.96f);
    public Color KnobColor { get; set; } = Color.White;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (value == _isOn) return;
            _isOn = value;
            foreach (var l in _onValueChanged.ToArray())
            {
                try { l(value); }
                catch (Exception e) { Log.Error($"toggle '{Name}' listener failed: {e}"); }
            }
        }
    }

    public void Flip() => IsOn = !IsOn;
    public void SetIsOnWithoutNotify(bool value) => _isOn = value;
    public void AddListener(Action<bool> listener) => _onValueChanged.Add(listener);
    public void RemoveAllListeners() => _onValueChanged.Clear();
}

namespace RivalRoads.Platform.Vehicles;

/// <summary>
/// The nitro store as plain rules, stepped once per physics step by the car: it burns while the boost input is above
/// 1.5, the speed above 15 and the store above 5, draining by its consumption rate; it refills at two thirds of that
/// rate, but only once 15 s have passed without a burn.
/// </summary>
public sealed class PilotNitro
{
    public const float Capacity = 100f;
    public const float EngageBoost = 1.5f;
    public const float EngageSpeed = 15f;
    public const float ReserveStore = 5f;
    public const float RegenerationDelay = 15f;

    private float _store = Capacity;
    private float _consumption = 10f;

    /// <summary>0..100; values outside are clamped, a non-finite one empties the store.</summary>
    public float Store
    {
        get => _store;
        set => _store = float.IsFinite(value) ? Math.Clamp(value, 0f, Capacity) : 0f;
    }

    /// <summary>Store units burnt per second; negative or non-finite values count as 0.</summary>
    public float Consumption
    {
        get => _consumption;
        set => _consumption = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    public bool Engaged { get; private set; }

    /// <summary>Seconds since the last burning step (the regeneration timer).</summary>
    public float SinceLastBurn { get; private set; }

    public static bool CanEngage(float boost, float speed, float store) =>
        boost > EngageBoost && speed > EngageSpeed && store > ReserveStore;

    public PilotNitroStep Step(float dt, float boost, float speed)
    {
        if (CanEngage(boost, speed, _store))
        {
            Engaged = true;
            Store = _store - _consumption * dt;
            SinceLastBurn = 0f;
            return PilotNitroStep.Engaged;
        }
        var wasEngaged = Engaged;
        Engaged = false;
        if (_store < Capacity && SinceLastBurn > RegenerationDelay) Store = _store + _consumption / 1.5f * dt;
        SinceLastBurn += dt;
        return wasEngaged ? PilotNitroStep.Released : PilotNitroStep.Idle;
    }

    /// <summary>Back to a full store, not burning.</summary>
    public void Refill()
    {
        _store = Capacity;
        Engaged = false;
        SinceLastBurn = 0f;
    }
}

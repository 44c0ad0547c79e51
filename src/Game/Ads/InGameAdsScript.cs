using System.Collections;
using System.Numerics;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Ads;

/// <summary>
/// A promotional board's cycle: while enabled it shows the board templates of <see cref="Ads"/> one after another
/// under <see cref="ParentOfAds"/>, each for 9 s of game time, a new one every 10 s, wrapping round to the first.
/// Game time is what counts, so the cycle and the boards' lifetimes stand still while the game is frozen. Each
/// enable starts again from the first template; disabling lets the board on show run out its 9 s and spawns no more.
/// </summary>
public sealed class InGameAdsScript : Component
{
    /// <summary>How long a spawned board stays, and how often a new one comes.</summary>
    public const float BoardSeconds = 9f, CycleSeconds = 10f;

    public Transform? ParentOfAds;
    /// <summary>The board templates, in cycle order.</summary>
    public List<Prefab> Ads = new();
    /// <summary>Where every board sits under <see cref="ParentOfAds"/>.</summary>
    public Vector3 NewPosition;
    public int counter;
    public bool CallCheck;

    protected override void OnEnable()
    {
        counter = 0;
        CallCheck = true;
        if (Ads.Count == 0) return;
        Spawn(Ads[0]);
        counter = 1;
        StartSequence(AdsCall());
    }

    protected override void OnDisable() => CallCheck = false;

    private IEnumerator AdsCall()
    {
        if (counter >= Ads.Count) counter = 0;
        yield return Wait.Seconds(CycleSeconds);
        if (!CallCheck) yield break;
        Spawn(Ads[counter]);
        counter += 1;
        StartSequence(AdsCall());
    }

    private void Spawn(Prefab template)
    {
        var board = Engine.Instantiate(template, ParentOfAds?.SceneObject);
        board.Transform.LocalPosition = NewPosition;
        board.Transform.LocalScale = Vector3.One;
        board.SetActive(true);
        Engine.Destroy(board, BoardSeconds);
    }
}

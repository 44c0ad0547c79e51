using System.Collections;
using System.Numerics;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Ads;

/// <summary>
/// A promotional board's cycle: while enabled it shows the board templates of <see cref="Ads"/> one after another
/// under <see cref="ParentOfAds"/>, each for 9 s of game time, a new one every 10 s, wrapping round to the first.
/// Game time is what counts, so the cycle and the boards' lifetimes stand still while the game is frozen. Each
/// enable starts again from the first template; disabling lets the board on show run out its 9 s and spawns no more.
/// A board that has run out is switched off and shown again the next time its template comes round, so a cycle that
/// runs through a whole race builds each board once.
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

    /// <summary>Every board made so far, with the template it came from.</summary>
    private readonly List<(Prefab Template, ShownBoard Board)> _boards = new();

    protected override void OnEnable()
    {
        counter = 0;
        CallCheck = true;
        if (Ads.Count == 0) return;
        MakeBoards();
        Spawn(Ads[0]);
        counter = 1;
        StartSequence(AdsCall());
    }

    protected override void OnDisable() => CallCheck = false;

    private IEnumerator AdsCall()
    {
        // One wait, begun again at every yield.
        var wait = Wait.Seconds(CycleSeconds);
        while (true)
        {
            if (counter >= Ads.Count) counter = 0;
            yield return wait;
            if (!CallCheck) yield break;
            Spawn(Ads[counter]);
            counter += 1;
        }
    }

    /// <summary>
    /// Builds a board for every template that has none yet, switched off until its turn, with its collider made as well:
    /// the cycle then builds nothing while the race is on.
    /// </summary>
    private void MakeBoards()
    {
        for (var i = 0; i < Ads.Count; i++)
        {
            var template = Ads[i];
            if (Idle(template) is not null) continue;
            var board = Engine.Instantiate(template, ParentOfAds?.SceneObject);
            board.Transform.LocalPosition = NewPosition;
            board.Transform.LocalScale = Vector3.One;
            // Already run out: it switches itself off as it is added.
            _boards.Add((template, board.AddComponent(new ShownBoard { Until = double.NegativeInfinity })));
            Physics.Prepare(board);
        }
    }

    private void Spawn(Prefab template)
    {
        var until = Time.ScaledTotal + BoardSeconds;
        var shown = Idle(template);
        SceneObject board;
        if (shown is not null)
        {
            shown.Until = until;
            board = shown.SceneObject;
        }
        else
        {
            board = Engine.Instantiate(template, ParentOfAds?.SceneObject);
            _boards.Add((template, board.AddComponent(new ShownBoard { Until = until })));
        }
        board.Transform.LocalPosition = NewPosition;
        board.Transform.LocalScale = Vector3.One;
        board.SetActive(true);
    }

    /// <summary>A board made from this template that is not on show now, under the board's screen; null when there is none.</summary>
    private ShownBoard? Idle(Prefab template)
    {
        var parent = ParentOfAds?.SceneObject;
        for (var i = _boards.Count - 1; i >= 0; i--)
        {
            var (made, shown) = _boards[i];
            if (shown.IsDestroyed || shown.SceneObject.IsDestroyed)
            {
                _boards.RemoveAt(i);
                continue;
            }
            if (ReferenceEquals(made, template) && shown.SceneObject.Parent == parent && !shown.OnShow) return shown;
        }
        return null;
    }
}

/// <summary>Switches a promotional board off once its time on show has run out (in game time), for its cycle to show it again later.</summary>
internal sealed class ShownBoard : Component
{
    /// <summary>Game time (scaled seconds) at which the board goes.</summary>
    public double Until;

    /// <summary>Whether the board is up and its time has not run out.</summary>
    public bool OnShow => SceneObject.ActiveSelf && !RunOut;

    private bool RunOut => Time.ScaledTotal + 1e-9 >= Until;

    // Late in the frame, as a board timed to go would be removed after the frame's updates and sequences.
    protected override void LateUpdate()
    {
        if (RunOut) SceneObject.SetActive(false);
    }

    // A stand switched back on after its board ran out does not show the board for a frame.
    protected override void OnEnable()
    {
        if (RunOut) SceneObject.SetActive(false);
    }
}

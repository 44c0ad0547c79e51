using RivalRoads.Game.Ads;
using RivalRoads.Game.Level;
using RivalRoads.Platform.Ads;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Replay;

/// <summary>
/// What the ads do to a run, recorded and played again. The ad network answers on wall-clock time from a thread of
/// its own, so a record cannot ask it again: it keeps what the ads did to the game instead — the frames a full-screen
/// ad held the input, the frames the loading card stood over the game, whether a rewarded video went up when the
/// player asked for one, and the frames its reward, end and close reached the level. A re-simulation plays those back
/// in place of the network (which it runs without any ad). One per engine (<see cref="Of"/>).
/// </summary>
public sealed class ReplayAds
{
    private static readonly Reward ReplayedReward = new(AdNetworkSettings.DefaultRewardType, AdNetworkSettings.DefaultRewardAmount);

    private readonly GameEngine _engine;
    private ReplayRecord? _playing;
    private int _frame = -1;
    private int _nextEvent;
    private bool[] _taken = [];
    private ReplayAdState _state;

    private ReplayAds(GameEngine engine) => _engine = engine;

    public static ReplayAds Of(GameEngine engine) => engine.Service(e => new ReplayAds(e));

    /// <summary>Whether this engine plays a record's ads back rather than asking the network.</summary>
    public bool Playing => _playing is not null;

    /// <summary>
    /// Shows the rewarded video the player asked for; true when it went up. Live it asks the network and the recorder
    /// notes a video that went up; played back, the record says whether one did, and it holds the input as the video did.
    /// </summary>
    public bool ShowRewarded(RewardedVideo video)
    {
        if (_playing is not null)
        {
            if (!Take(ReplayAdKind.RewardedShown)) return false;
            _engine.Input.Blocked = true;
            return true;
        }
        if (!video.IsLoaded) return false;
        video.Show();
        if (!video.IsShowing) return false;
        ReplayRecorder.Of(_engine).NoteAd(ReplayAdKind.RewardedShown);
        return true;
    }

    /// <summary>A rewarded video's reward, end or close has reached the level (live; a played-back one is not noted again).</summary>
    public void Reached(ReplayAdKind kind)
    {
        if (_playing is null) ReplayRecorder.Of(_engine).NoteAd(kind);
    }

    /// <summary>
    /// Plays <paramref name="record"/>'s ads on this engine from now on: call before the first scene is loaded, then
    /// <see cref="BeginFrame"/> with each recorded frame's number before the engine runs it.
    /// </summary>
    public void Play(ReplayRecord record)
    {
        _playing = record;
        _taken = new bool[record.AdEventCount];
        var stand = _engine.CreateObject("ReplayedAds");
        _engine.DontDestroyOnLoad(stand);
        stand.AddComponent(new StandIn { Owner = this });
        _engine.InputRead += OnInputRead;
    }

    public void BeginFrame(int frame)
    {
        if (_playing is not { } record) return;
        _frame = frame;
        _state = frame >= 0 && frame < record.FrameCount ? record.Frames[frame].Ads : ReplayAdState.None;
    }

    private void OnInputRead()
    {
        if (_playing is not { } record || _frame < 0) return;
        // The input as the frame found it: blocked by an ad that was up, the loading card over the game or not.
        _engine.Input.Blocked = (_state & ReplayAdState.BlockedAsBegun) != 0;
        if (AdsPlugin.Instance?.Loader is { } loader)
        {
            var up = (_state & ReplayAdState.LoaderUp) != 0;
            if (loader.GetComponent<Image>() is { } image) image.Enabled = up;
            if (loader.ChildCount > 0) loader.GetChild(0).SetActive(up);
        }
        // The video's events reached the level at the start of their frame, as the network's posted events do.
        while (_nextEvent < record.AdEventCount && record.AdEvents[_nextEvent].Frame < _frame) _nextEvent++;
        for (var i = _nextEvent; i < record.AdEventCount && record.AdEvents[i].Frame == _frame; i++)
        {
            var kind = record.AdEvents[i].Kind;
            if (kind == ReplayAdKind.RewardedShown) continue;
            _engine.Post(() =>
            {
                if (Gameplay_Script_Handler.gsh is not { IsDestroyed: false } level) return;
                switch (kind)
                {
                    case ReplayAdKind.RewardedPaid: level.HandleRewardBasedVideoRewarded(null, ReplayedReward); break;
                    case ReplayAdKind.RewardedCompleted: level.HandleRewardBasedVideoCompleted(null, EventArgs.Empty); break;
                    case ReplayAdKind.RewardedClosed: level.HandleRewardBasedVideoClosed(null, EventArgs.Empty); break;
                }
            });
        }
    }

    /// <summary>Takes the frame's next recorded event of <paramref name="kind"/>, if it has one.</summary>
    private bool Take(ReplayAdKind kind)
    {
        var record = _playing!;
        for (var i = _nextEvent; i < record.AdEventCount && record.AdEvents[i].Frame <= _frame; i++)
        {
            if (_taken[i] || record.AdEvents[i].Frame != _frame || record.AdEvents[i].Kind != kind) continue;
            _taken[i] = true;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Stands where the ad overlay stands in a frame: an ad that closed during the frame gave the input back in its
    /// update (and kept the back key that closed it), and one that went up during it took the input before the late updates.
    /// </summary>
    private sealed class StandIn : Component
    {
        public ReplayAds Owner = null!;

        protected override void Update()
        {
            var s = Owner._state;
            if ((s & ReplayAdState.BlockedAsBegun) == 0 || (s & ReplayAdState.BlockedAsEnded) != 0) return;
            Input.Blocked = false;
            if (Input.RawBackPressed)
            {
                Input.Swallow(Key.Escape);
                Input.Swallow(GamepadButton.Back);
            }
        }

        protected override void LateUpdate()
        {
            if ((Owner._state & ReplayAdState.BlockedAsEnded) != 0) Input.Blocked = true;
        }
    }
}

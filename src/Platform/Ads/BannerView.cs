namespace RivalRoads.Platform.Ads;

/// <summary>
/// A banner for one ad unit at one size and screen anchor. It is drawn as soon as it has loaded unless hidden; show and
/// hide only switch whether it is drawn. A tap on it raises opening, leaving-the-application and closed.
/// </summary>
public sealed class BannerView : SimulatedAd
{
    private volatile bool _visible = true;

    public BannerView(AdSdk network, string adUnitId, AdSize size, AdPosition position) : base(network, adUnitId)
    {
        Size = size;
        Position = position;
        network.AddBanner(this);
    }

    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsVisible => _visible;

    /// <summary>On screen now: loaded, not hidden, not destroyed.</summary>
    public bool IsOnScreen => _visible && IsLoaded;

    /// <summary>Loads (or reloads) the banner; a load still under way is replaced by this one.</summary>
    public void Load(AdRequest request) => BeginLoad(request);

    public void Show() => _visible = true;

    public void Hide() => _visible = false;

    public override void Destroy()
    {
        base.Destroy();
        _visible = false;
        Network.RemoveBanner(this);
    }

    /// <summary>The player tapped the banner: the advertiser's page would open and the player come back.</summary>
    internal void Tap()
    {
        if (!IsOnScreen) return;
        RaiseOpening();
        RaiseLeavingApplication();
        RaiseClosed();
    }
}

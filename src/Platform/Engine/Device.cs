namespace RivalRoads.Platform.Engine;

/// <summary>What the game asks of the machine it runs on. The desktop supplies the real one; tests a <see cref="FakeDevice"/>.</summary>
public interface IDevice
{
    /// <summary>System memory in megabytes, as the level start-up reads it to pick its quality.</summary>
    int SystemMemoryMB { get; }
    /// <summary>"Desktop", "Android", and so on; the game checks it before asking for phone-only things.</summary>
    string PlatformName { get; }
    GameRandom Random { get; }
    void Vibrate();
    /// <summary>Opens a web page in the system's browser. Only http and https addresses are opened; false when refused.</summary>
    bool OpenUrl(string url);
    void Quit();
}

/// <summary>Random numbers with the ranges the game uses; seeded, so a run can be repeated.</summary>
public sealed class GameRandom(int seed)
{
    private Random _random = new(seed);

    public void Reseed(int seed) => _random = new Random(seed);

    /// <summary>An integer in [min, maxExclusive); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    public float Value => (float)_random.NextDouble();
}

/// <summary>Address checks shared by every device: the game never hands anything but a web page to the system.</summary>
public static class WebAddress
{
    public static bool IsWebPage(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);
}

/// <summary>A device for tests and headless runs: fixed memory, and every request recorded instead of carried out.</summary>
public sealed class FakeDevice : IDevice
{
    public int SystemMemoryMB { get; set; } = 4096;
    public string PlatformName { get; set; } = "Headless";
    public GameRandom Random { get; } = new(12345);
    public int Vibrations { get; private set; }
    public List<string> OpenedUrls { get; } = new();
    public List<string> RefusedUrls { get; } = new();
    public bool QuitRequested { get; private set; }

    public void Vibrate() => Vibrations++;

    public bool OpenUrl(string url)
    {
        if (!WebAddress.IsWebPage(url)) { RefusedUrls.Add(url); return false; }
        OpenedUrls.Add(url);
        return true;
    }

    public void Quit() => QuitRequested = true;
}

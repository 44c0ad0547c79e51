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

/// <summary>
/// Address checks shared by every device: the game never hands anything but a web page to the system, and hands it
/// over in its normalised form (the parsed address, percent-escaped), never the raw text it was given.
/// </summary>
public static class WebAddress
{
    /// <summary>Longest address handed to the system; browsers and openers differ beyond this, and no page of the game needs more.</summary>
    public const int MaxLength = 2048;

    /// <summary>Characters a URL may carry as plain data that a shell or an opener script would read as its own; they go over escaped.</summary>
    private const string ShellCharacters = "'()!*$;`\"<>|\\{}^ ";

    public static bool IsWebPage(string? url) => TryNormalise(url, out _, out _);

    /// <summary>
    /// The address as the system opener should get it: an absolute http or https address with a host and no user name
    /// or password, at most <see cref="MaxLength"/> characters, with no control characters (NUL, newline, tab) in the
    /// text it came from, and with every character a shell would read as its own percent-escaped. False, with the
    /// reason, for anything else; the raw text is then not to be opened at all.
    /// </summary>
    public static bool TryNormalise(string? url, out string normalised, out string problem)
    {
        normalised = "";
        if (string.IsNullOrWhiteSpace(url)) { problem = "it is empty"; return false; }
        if (url.Length > MaxLength) { problem = $"it is {url.Length} characters long, more than {MaxLength}"; return false; }
        for (var i = 0; i < url.Length; i++)
        {
            var c = url[i];
            if (char.IsControl(c)) { problem = $"it holds the control character U+{(int)c:X4}"; return false; }
            if (char.IsHighSurrogate(c) && i + 1 < url.Length && char.IsLowSurrogate(url[i + 1])) i++;
            else if (char.IsSurrogate(c)) { problem = "it holds broken text (a lone surrogate)"; return false; }
        }
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)) { problem = "it is not an address"; return false; }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) { problem = "only http and https addresses are opened"; return false; }
        if (string.IsNullOrEmpty(uri.Host)) { problem = "it has no host"; return false; }
        if (uri.UserInfo.Length > 0) { problem = "it carries a user name or password"; return false; }

        string text;
        try { text = new UriBuilder(uri) { Host = uri.IdnHost }.Uri.AbsoluteUri; }
        catch (UriFormatException) { problem = "it is not an address"; return false; }
        var sb = new System.Text.StringBuilder(text.Length);
        Span<byte> bytes = stackalloc byte[4];
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value is >= 0x21 and <= 0x7E && !ShellCharacters.Contains((char)rune.Value)) { sb.Append((char)rune.Value); continue; }
            var n = rune.EncodeToUtf8(bytes);
            for (var k = 0; k < n; k++) sb.Append('%').Append(bytes[k].ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
        }
        if (sb.Length > MaxLength) { problem = $"it is {sb.Length} characters long once escaped, more than {MaxLength}"; return false; }
        normalised = sb.ToString();
        problem = "";
        return true;
    }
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

    /// <summary>Records the address in the form a real opener would get it.</summary>
    /// <summary>False plays a machine with no browser: every page, good or not, fails to open.</summary>
    public bool CanOpenPages { get; set; } = true;

    public bool OpenUrl(string url)
    {
        if (!CanOpenPages || !WebAddress.TryNormalise(url, out var normalised, out _)) { RefusedUrls.Add(url); return false; }
        OpenedUrls.Add(normalised);
        return true;
    }

    public void Quit() => QuitRequested = true;
}

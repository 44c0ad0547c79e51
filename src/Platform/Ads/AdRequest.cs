namespace RivalRoads.Platform.Ads;

/// <summary>
/// What the game tells the network with every load: the devices that must only ever get test ads, targeting keywords
/// and extra key-value pairs (such as "npa" = "1" for non-personalised ads). Built once, never changed.
/// </summary>
public sealed class AdRequest
{
    /// <summary>The test device name that stands for any emulator.</summary>
    public const string SimulatorTestDevice = "SIMULATOR";

    /// <summary>The extra that asks for non-personalised ads when it is "1".</summary>
    public const string NonPersonalisedExtra = "npa";

    private AdRequest(List<string> testDevices, List<string> keywords, Dictionary<string, string> extras)
    {
        TestDevices = testDevices;
        Keywords = keywords;
        Extras = extras;
    }

    public IReadOnlyList<string> TestDevices { get; }
    public IReadOnlyList<string> Keywords { get; }
    public IReadOnlyDictionary<string, string> Extras { get; }

    /// <summary>Ads are personalised unless the request carries "npa" = "1".</summary>
    public bool IsNonPersonalised => Extras.TryGetValue(NonPersonalisedExtra, out var v) && v == "1";

    public sealed class Builder
    {
        private readonly List<string> _testDevices = new();
        private readonly List<string> _keywords = new();
        private readonly Dictionary<string, string> _extras = new();

        public Builder AddTestDevice(string deviceId)
        {
            _testDevices.Add(deviceId);
            return this;
        }

        public Builder AddKeyword(string keyword)
        {
            _keywords.Add(keyword);
            return this;
        }

        /// <summary>Adds an extra; a second value for the same key replaces the first.</summary>
        public Builder AddExtra(string key, string value)
        {
            _extras[key] = value;
            return this;
        }

        public AdRequest Build() => new(new List<string>(_testDevices), new List<string>(_keywords), new Dictionary<string, string>(_extras));
    }
}

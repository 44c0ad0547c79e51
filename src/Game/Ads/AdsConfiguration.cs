/*
 * Loads the advertising settings from a JSON file in two layers: built-in defaults first, then the
 * accepted values of the file on top. LoadOnce guards a single read per engine and hands over to
 * Load, which resets everything, parses the text and passes the root object to a Reader.
 * Identifiers land in static fields of MediationSettings, shared by the whole process, while
 * network values go into the settings object given by the caller. The reset must come before
 * reading, because the Reader writes nothing for a value it refuses and the early returns rely on
 * the defaults already being in place.
 */
using System.Globalization;
using System.Text.Json;
using RivalRoads.Platform.Ads;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Ads;

/// <summary>
/// Reads content/ads.json: the app and ad unit identifiers and the test device into <see cref="MediationSettings"/>,
/// and the simulated network's latency, fill rate, ad timings, reward and frequency caps into the engine's <see cref="AdSdk.Settings"/>
/// (its mode comes from the command line, not from here). A missing or broken file, or a bad value, is logged and the built-in
/// value is used instead; nothing here stops the game.
/// </summary>
public static class AdsConfiguration
{
    /// <summary>
    /// Shared by DefaultPath and LoadOnce, which look for the same name in folders found in
    /// different ways.
    /// </summary>
    public const string FileName = "ads.json";

    /// <summary>A configurable ad unit: its key (the settings field's name), its built-in value and, for the two
    /// placements that share an identifier, the partner whose value it takes when the file does not name it.</summary>
    private sealed record AdUnit(string Key, string Default, Action<string> Set, Func<string>? Partner = null);

    /// <summary>
    /// Each key comes from nameof, so renaming a MediationSettings field also renames the key
    /// expected in the file. A unit with a partner takes the partner's current value, so the
    /// partner must be one without a partner itself; otherwise the result would depend on the order
    /// of this array.
    /// </summary>
    private static readonly AdUnit[] AdUnits =
    [
        new(nameof(MediationSettings.bannerAdUnitId), MediationSettings.DefaultBannerAdUnitId, v => MediationSettings.bannerAdUnitId = v),
        new(nameof(MediationSettings.bigBannerAdUnitId), MediationSettings.DefaultBigBannerAdUnitId, v => MediationSettings.bigBannerAdUnitId = v),
        new(nameof(MediationSettings.interOnSelectionAdUnitId), MediationSettings.DefaultSelectionAdUnitId, v => MediationSettings.interOnSelectionAdUnitId = v),
        new(nameof(MediationSettings.interOnPauseAdUnitId), MediationSettings.DefaultPauseAdUnitId, v => MediationSettings.interOnPauseAdUnitId = v),
        new(nameof(MediationSettings.interOnGpEndAdUnitId), MediationSettings.DefaultGameEndAdUnitId, v => MediationSettings.interOnGpEndAdUnitId = v),
        new(nameof(MediationSettings.rewardedAdUnitId), MediationSettings.DefaultRewardedAdUnitId, v => MediationSettings.rewardedAdUnitId = v),
        new(nameof(MediationSettings.ExtraBigbannerLeftAdUnitId), MediationSettings.DefaultExtraBigLeftAdUnitId, v => MediationSettings.ExtraBigbannerLeftAdUnitId = v),
        new(nameof(MediationSettings.ExtraBigbannerRightAdUnitId), MediationSettings.DefaultExtraBigRightAdUnitId, v => MediationSettings.ExtraBigbannerRightAdUnitId = v),
        new(nameof(MediationSettings.interOnModeSelection), MediationSettings.DefaultPauseAdUnitId, v => MediationSettings.interOnModeSelection = v,
            () => MediationSettings.interOnPauseAdUnitId),
        new(nameof(MediationSettings.rectangleAdUnitId), MediationSettings.DefaultGameEndAdUnitId, v => MediationSettings.rectangleAdUnitId = v,
            () => MediationSettings.interOnGpEndAdUnitId),
    ];

    /// <summary>
    /// The file may be edited by hand with comments and trailing commas; the parser's default
    /// options would reject both as invalid JSON.
    /// </summary>
    private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Built from the program's own folder, so it does not change with the current working
    /// directory.
    /// </summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", FileName);

    /// <summary>
    /// Loads the file of the game's content folder the first time it is asked for in an engine's run; later calls do nothing, however often
    /// the start-up scene loads.
    /// </summary>
    public static void LoadOnce(GameEngine engine)
    {
        // The flag lives in the engine's session, so a second engine in the same process reads the
        // file again and overwrites the static identifiers.
        var session = GameSession.Of(engine);
        if (session.AdsConfigurationRead) return;
        // Set before loading, so a missing or broken file is logged once and not tried again each
        // time the start-up scene loads.
        session.AdsConfigurationRead = true;
        Load(engine.Log, Path.Combine(Level.Content.GameContent.Of(engine), FileName), AdSdk.Of(engine).Settings);
    }

    /// <summary>
    /// Applies the file at <paramref name="path"/> over the built-in values (the network's into <paramref name="network"/>); true when it was read without a problem.
    /// Every value the file governs starts from its built-in default, so a value left out or refused is the default.
    /// </summary>
    public static bool Load(Log log, string path, AdNetworkSettings network)
    {
        // Both resets run before the file is touched. Each return below then leaves complete
        // defaults, and a second Load keeps nothing from the first.
        MediationSettings.ResetIdentifiers();
        ResetNetwork(network);
        string text;
        // A missing file or folder arrives here as a kind of IOException. Exceptions of other
        // types pass on to the caller.
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"ads config: cannot read '{path}' ({e.Message}); using the built-in test identifiers");
            return false;
        }
        JsonDocument document;
        try { document = JsonDocument.Parse(text, JsonOptions); }
        catch (JsonException e)
        {
            log.Error($"ads config: '{path}' is not valid JSON ({e.Message}); using the built-in test identifiers");
            return false;
        }
        // Elements are views into the document and cannot be read after it is disposed, so all
        // values are applied inside this block.
        using (document)
        {
            // Valid JSON can also be an array or a bare number, and enumerating the properties of
            // those would throw.
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Error($"ads config: '{path}' must hold a JSON object; using the built-in test identifiers");
                return false;
            }
            var reader = new Reader(log, network);
            reader.Apply(document.RootElement);
            // False here does not mean the file was dropped: its good values are in force, and at
            // least one key or value was refused.
            return reader.Clean;
        }
    }

    /// <summary>
    /// Has to cover every network setting the Reader can write. A new key without a line here would
    /// keep its old value when the file is loaded again without it.
    /// </summary>
    private static void ResetNetwork(AdNetworkSettings s)
    {
        s.MinLoadSeconds = AdNetworkSettings.DefaultMinLoadSeconds;
        s.MaxLoadSeconds = AdNetworkSettings.DefaultMaxLoadSeconds;
        s.FillRate = AdNetworkSettings.DefaultFillRate;
        s.InterstitialCloseDelaySeconds = AdNetworkSettings.DefaultInterstitialCloseDelaySeconds;
        s.RewardedVideoSeconds = AdNetworkSettings.DefaultRewardedVideoSeconds;
        s.RewardType = AdNetworkSettings.DefaultRewardType;
        s.RewardAmount = AdNetworkSettings.DefaultRewardAmount;
        s.Caps.Reset();
    }

    /// <summary>
    /// Accepts upper and lower case digits; Text has already trimmed the spaces round the value.
    /// </summary>
    private static bool IsTestDeviceId(string s) => s.Length == 32 && s.All(char.IsAsciiHexDigit);

    /// <summary>Walks the file's sections, setting each value it accepts and logging each it refuses.</summary>
    private sealed class Reader(Log log, AdNetworkSettings network)
    {
        public bool Clean { get; private set; } = true;

        public void Apply(JsonElement root)
        {
            foreach (var p in root.EnumerateObject())
            {
                // Names match exactly, case included, so "ApplicationId" falls through to the
                // unknown keys.
                switch (p.Name)
                {
                    case "applicationId":
                        Text(p, "applicationId", v => MediationSettings.applicationId = v, MediationSettings.DefaultApplicationId);
                        break;
                    case "testDeviceId":
                        Text(p, "testDeviceId", v => MediationSettings.testDeviceId = v, MediationSettings.DefaultTestDeviceId,
                            IsTestDeviceId, "32 hexadecimal digits");
                        break;
                    case "adUnits":
                        if (Section(p)) ApplyAdUnits(p.Value);
                        break;
                    case "network":
                        if (Section(p)) ApplyNetwork(p.Value);
                        break;
                    case "reward":
                        if (Section(p)) ApplyReward(p.Value);
                        break;
                    case "frequencyCaps":
                        if (Section(p)) ApplyCaps(p.Value);
                        break;
                    default:
                        Problem($"unknown key \"{p.Name}\" ignored");
                        break;
                }
            }
        }

        private void ApplyAdUnits(JsonElement units)
        {
            // Placements that share a partner's identifier are read last, once the partner's value is known.
            var sharing = new Dictionary<AdUnit, JsonProperty>();
            // A partnered key that appears twice keeps its last entry, since the dictionary slot
            // is overwritten.
            foreach (var p in units.EnumerateObject())
            {
                if (Array.Find(AdUnits, u => u.Key == p.Name) is not { } unit) Problem($"unknown ad unit \"{p.Name}\" ignored");
                else if (unit.Partner is not null) sharing[unit] = p;
                else Text(p, "adUnits." + p.Name, unit.Set, unit.Default);
            }
            foreach (var unit in AdUnits)
            {
                if (unit.Partner is not { } partner) continue;
                // The partner's value is used both when the key is absent and when Text refuses
                // it. With interOnPauseAdUnitId set to "A" and interOnModeSelection left out, the
                // latter becomes "A", wherever the two stand in the file.
                if (!sharing.TryGetValue(unit, out var p) || !Text(p, "adUnits." + p.Name, unit.Set, partner())) unit.Set(partner());
            }
        }

        private void ApplyNetwork(JsonElement section)
        {
            var s = network;
            foreach (var p in section.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "minLoadSeconds": Number(p, "network.minLoadSeconds", v => s.MinLoadSeconds = v, AdNetworkSettings.DefaultMinLoadSeconds, 0, 60); break;
                    case "maxLoadSeconds": Number(p, "network.maxLoadSeconds", v => s.MaxLoadSeconds = v, AdNetworkSettings.DefaultMaxLoadSeconds, 0, 60); break;
                    case "fillRate": Number(p, "network.fillRate", v => s.FillRate = v, AdNetworkSettings.DefaultFillRate, 0, 1); break;
                    case "interstitialCloseDelaySeconds": Number(p, "network.interstitialCloseDelaySeconds", v => s.InterstitialCloseDelaySeconds = v, AdNetworkSettings.DefaultInterstitialCloseDelaySeconds, 0, 30); break;
                    // Unlike the other limits in this section, the lower one is above zero: 0.5 is
                    // accepted and 0 is refused.
                    case "rewardedVideoSeconds": Number(p, "network.rewardedVideoSeconds", v => s.RewardedVideoSeconds = v, AdNetworkSettings.DefaultRewardedVideoSeconds, 0.5, 120); break;
                    default: Problem($"unknown key \"network.{p.Name}\" ignored"); break;
                }
            }
            // Checked after the loop because the two keys may come in either order, or one may be
            // missing and still hold its default. With 5 and 2 both pass their own range, yet the
            // pair is refused and both return to their defaults; equal values are allowed.
            if (s.MinLoadSeconds > s.MaxLoadSeconds)
            {
                Problem($"network.minLoadSeconds ({Show(s.MinLoadSeconds)}) is above network.maxLoadSeconds ({Show(s.MaxLoadSeconds)}); using {Show(AdNetworkSettings.DefaultMinLoadSeconds)} to {Show(AdNetworkSettings.DefaultMaxLoadSeconds)}");
                s.MinLoadSeconds = AdNetworkSettings.DefaultMinLoadSeconds;
                s.MaxLoadSeconds = AdNetworkSettings.DefaultMaxLoadSeconds;
            }
        }

        private void ApplyCaps(JsonElement section)
        {
            var c = network.Caps;
            foreach (var p in section.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "interstitialIntervalSeconds": Number(p, "frequencyCaps.interstitialIntervalSeconds", v => c.IntervalSeconds = v, AdFrequencyCaps.DefaultIntervalSeconds, 0, 3600); break;
                    // The upper limit is one day in seconds; the two other caps stop at one hour.
                    case "newPlayerSeconds": Number(p, "frequencyCaps.newPlayerSeconds", v => c.NewPlayerSeconds = v, AdFrequencyCaps.DefaultNewPlayerSeconds, 0, 86_400); break;
                    case "afterRewardedSeconds": Number(p, "frequencyCaps.afterRewardedSeconds", v => c.AfterRewardedSeconds = v, AdFrequencyCaps.DefaultAfterRewardedSeconds, 0, 3600); break;
                    default: Problem($"unknown key \"frequencyCaps.{p.Name}\" ignored"); break;
                }
            }
        }

        private void ApplyReward(JsonElement reward)
        {
            var s = network;
            foreach (var p in reward.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "type": Text(p, "reward.type", v => s.RewardType = v, AdNetworkSettings.DefaultRewardType); break;
                    // Fractions pass, as the amount is handled as a double.
                    case "amount": Number(p, "reward.amount", v => s.RewardAmount = v, AdNetworkSettings.DefaultRewardAmount, 0, 1_000_000); break;
                    default: Problem($"unknown key \"reward.{p.Name}\" ignored"); break;
                }
            }
        }

        /// <summary>
        /// Guards the Apply methods, which enumerate properties and would throw on anything but an
        /// object.
        /// </summary>
        private bool Section(JsonProperty p)
        {
            if (p.Value.ValueKind == JsonValueKind.Object) return true;
            Problem($"\"{p.Name}\" must be an object; using the built-in values");
            return false;
        }

        /// <summary>
        /// Returns whether the value was set, which ApplyAdUnits uses to fall back to a partner.
        /// The fallback is only named in the message and not assigned here. A string of spaces
        /// trims to nothing and is refused like an empty one.
        /// </summary>
        private bool Text(JsonProperty p, string key, Action<string> set, string fallback, Func<string, bool>? valid = null, string? rule = null)
        {
            var value = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()!.Trim() : null;
            if (string.IsNullOrEmpty(value) || (valid is not null && !valid(value)))
            {
                Problem($"{key} must be {rule ?? "a non-empty string"}, not {p.Value.GetRawText()}; using \"{fallback}\"");
                return false;
            }
            set(value);
            return true;
        }

        private void Number(JsonProperty p, string key, Action<double> set, double fallback, double min, double max)
        {
            // The kind is tested first because TryGetDouble throws on other kinds, so "5" in
            // quotes is refused. Both limits are inclusive.
            if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetDouble(out var v) && double.IsFinite(v) && v >= min && v <= max)
            {
                set(v);
                return;
            }
            Problem($"{key} must be a number from {Show(min)} to {Show(max)}, not {p.Value.GetRawText()}; using {Show(fallback)}");
        }

        /// <summary>
        /// The one place that clears Clean, so a refusal must be reported through here for Load to
        /// return false.
        /// </summary>
        private void Problem(string text)
        {
            Clean = false;
            log.Warning("ads config: " + text);
        }

        /// <summary>
        /// Keeps the decimal point the same on every machine, so the log shows 0.5 as it would be
        /// typed in the file.
        /// </summary>
        private static string Show(double v) => v.ToString(CultureInfo.InvariantCulture);
    }
}

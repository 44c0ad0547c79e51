/*
 * Pins down the command-line grammar of LaunchOptions: defaults, accepted forms, precedence and
 * the wording of refusals. Tests of good input go through Parse, which fails the test with the
 * parser's own message, while the refusals call TryParse directly to see its error. Nothing here
 * starts an engine; the last test only adds a Log, to see which warnings the traffic variable
 * causes.
 */
using RivalRoads.Game.Launch;
using RivalRoads.Platform.Ads;
using Xunit;

namespace RivalRoads.Tests.Launch;

public class LaunchOptionsTests
{
    private static LaunchOptions Parse(string commandLine)
    {
        var ok = LaunchOptions.TryParse(Split(commandLine), out var options, out var error);
        Assert.True(ok, error);
        return options!;
    }

    /// <summary>
    /// Dropping empty entries makes "" an empty argument array rather than one empty argument.
    /// There is no quoting, so a value in these tests can't contain a space.
    /// </summary>
    private static string[] Split(string commandLine) => commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void NoArguments_GiveTheDefaults()
    {
        var o = Parse("");
        Assert.Equal((1280, 720, 60), (o.Width, o.Height, o.MaxFps));
        Assert.False(o.Fullscreen || o.Autopilot || o.ShowHelp);
        // Null means the option was not given, which keeps it apart from any real value; the
        // traffic variable, for one, applies only while Traffic is null.
        Assert.Null(o.Frames);
        Assert.Null(o.Scene);
        Assert.Null(o.DataDirectory);
        Assert.Null(o.ScreenshotPath);
        Assert.Null(o.Level);
        Assert.Null(o.Ads);
        Assert.Null(o.Traffic);
    }

    [Fact]
    public void EveryOption_IsRead()
    {
        // The seed shows that a value may start with a single dash, and --max-fps accepts 0
        // although --frames refuses it.
        var o = Parse("--data-dir /tmp/rr --size 800x600 --fullscreen --frames 300 --max-fps 0 --screenshot /tmp/a.png "
            + "--scene Demo --seed -7 --autopilot --level 11 --mode race --env snow --vehicle 6 --ads nofill --traffic 50");
        Assert.Equal("/tmp/rr", o.DataDirectory);
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.True(o.Fullscreen);
        Assert.Equal(300, o.Frames);
        Assert.Equal(0, o.MaxFps);
        Assert.Equal("/tmp/a.png", o.ScreenshotPath);
        Assert.Equal("Demo", o.Scene);
        Assert.Equal(-7, o.Seed);
        Assert.True(o.Autopilot);
        Assert.Equal(11, o.Level);
        Assert.Equal(LaunchMode.Race, o.Mode);
        Assert.Equal(LaunchEnvironment.Snow, o.Environment);
        Assert.Equal(6, o.Vehicle);
        Assert.Equal(AdNetworkMode.NoFill, o.Ads);
        Assert.Equal(50, o.Traffic);
    }

    /// <summary>
    /// 320x240 is the smallest size accepted, as 319x240 is refused below. In the last row the
    /// second --size replaces the first without an error, giving 1024 by 768.
    /// </summary>
    [Theory]
    [InlineData("--size=1920X1080", 1920, 1080)]
    [InlineData("--size 320x240", 320, 240)]
    [InlineData("--size 640x480 --size 1024x768", 1024, 768)]
    public void Sizes_AcceptBothFormsAndTheLastWins(string commandLine, int width, int height)
    {
        var o = Parse(commandLine);
        Assert.Equal((width, height), (o.Width, o.Height));
    }

    [Theory]
    [InlineData("--mode CAREER --env Desert --ads OFFLINE", LaunchMode.Career, LaunchEnvironment.Desert, AdNetworkMode.Offline)]
    [InlineData("--mode=race --env=forest --ads=normal", LaunchMode.Race, LaunchEnvironment.Forest, AdNetworkMode.Normal)]
    public void NamedValues_IgnoreCase(string commandLine, LaunchMode mode, LaunchEnvironment env, AdNetworkMode ads)
    {
        var o = Parse(commandLine);
        Assert.Equal((mode, env, ads), (o.Mode, o.Environment, o.Ads));
    }

    /// <summary>
    /// Parse asserts success, so a bad value or an unknown option must not fail the parse when help
    /// is asked for, even if it comes before the help flag.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("--frames nope --help")]
    [InlineData("--bogus -h")]
    public void Help_WinsOverAnythingElse(string commandLine) => Assert.True(Parse(commandLine).ShowHelp);

    /// <summary>
    /// Help and version are never both set: "--version --help" gives ShowVersion false and ShowHelp
    /// true, which is what the tuple below compares.
    /// </summary>
    [Theory]
    [InlineData("--version", false)]
    [InlineData("--frames nope --version", false)]
    [InlineData("--version --help", true)]
    public void Version_WinsOverAnythingButHelp(string commandLine, bool help)
    {
        var o = Parse(commandLine);
        Assert.Equal((!help, help), (o.ShowVersion, o.ShowHelp));
    }

    /// <summary>
    /// A token starting with two dashes is not taken as a value, so "--frames --fullscreen" lacks
    /// one, while "-5" is read as a number and fails on its range. A seed of 3000000000 is above
    /// the int maximum of 2147483647 and is reported as out of range, not as a malformed number.
    /// "--content" and "--content=" differ too: the first has no value, the second an empty one.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("frames", "unexpected argument 'frames'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames --fullscreen", "--frames needs a value")]
    [InlineData("--frames abc", "--frames: 'abc' is not a whole number")]
    [InlineData("--frames 2.5", "--frames: '2.5' is not a whole number")]
    [InlineData("--frames -5", "--frames: -5 is out of range")]
    [InlineData("--frames 0", "--frames: 0 is out of range")]
    [InlineData("--max-fps -1", "--max-fps: -1 is out of range")]
    [InlineData("--max-fps 99999", "--max-fps: 99999 is out of range")]
    [InlineData("--ui-scale 160", "--ui-scale: 160 is out of range (80-150)")]
    [InlineData("--size 100x100", "--size: 100x100 is too small")]
    [InlineData("--size 319x240", "--size: 319x240 is too small")]
    [InlineData("--size 99999x720", "--size: 99999x720 is too large")]
    [InlineData("--size 1280", "--size: '1280' is not a size")]
    [InlineData("--size -800x600", "--size: '-800x600' is not a size")]
    [InlineData("--size=", "--size: '' is not a size")]
    [InlineData("--level 0", "--level: 0 is out of range (1-11)")]
    [InlineData("--level 12", "--level: 12 is out of range (1-11)")]
    [InlineData("--vehicle 7", "--vehicle: 7 is out of range (1-6)")]
    [InlineData("--mode arcade", "--mode: 'arcade' is not one of career, race")]
    [InlineData("--env moon", "--env: 'moon' is not one of forest, desert, snow")]
    [InlineData("--ads sometimes", "--ads: 'sometimes' is not one of normal, nofill, offline")]
    [InlineData("--seed 3000000000", "--seed: 3000000000 is out of range")]
    [InlineData("--screenshot shot.jpg", "--screenshot: 'shot.jpg' must be a .png file")]
    [InlineData("--scene=", "--scene needs a scene name")]
    [InlineData("--data-dir=", "--data-dir needs a folder")]
    [InlineData("--content", "--content needs a value")]
    [InlineData("--content=", "--content needs a folder")]
    [InlineData("--fullscreen=yes", "--fullscreen takes no value")]
    [InlineData("--traffic 0", "--traffic: 0 is out of range (1-60)")]
    [InlineData("--traffic 61", "--traffic: 61 is out of range (1-60)")]
    public void BadCommandLines_NameTheOptionAndWhy(string commandLine, string expected)
    {
        Assert.False(LaunchOptions.TryParse(Split(commandLine), out var options, out var error));
        Assert.Null(options);
        // Only the start of the message is compared, so it may go on, for example with the allowed
        // range. On failure the options must be null, so a caller can't use half-parsed ones.
        Assert.StartsWith(expected, error);
    }

    [Fact]
    public void HelpText_ListsEveryOption()
    {
        var help = LaunchOptions.HelpText;
        // The list is written by hand, so a new option is covered only once it is added here as
        // well.
        foreach (var option in new[] { "--data-dir", "--size", "--fullscreen", "--frames", "--max-fps", "--screenshot", "--scene",
                     "--seed", "--autopilot", "--level", "--mode", "--env", "--vehicle", "--ads", "--traffic", "--ui-scale", "--content", "--version", "--help" })
            Assert.Contains(option, help);
    }

    /// <summary>
    /// The columns are the command line, the Traffic parsed from it, the variable, the final
    /// Traffic and whether a warning is logged. 61 is refused because the range is 1 to 60, as for
    /// the option. An empty variable counts as unset and gives no warning.
    /// </summary>
    [Theory]
    [InlineData("", null, "20", 20, false)]              // the variable stands in for the option
    [InlineData("--traffic 5", 5, "20", 5, false)]       // the option wins over the variable
    [InlineData("", null, "lots", null, true)]           // a bad value is logged and ignored
    [InlineData("", null, "61", null, true)]
    [InlineData("", null, "", null, false)]
    public void TheTrafficVariable_IsAnAliasOfTheOption(string commandLine, int? parsed, string variable, int? expected, bool warned)
    {
        var log = new RivalRoads.Platform.Engine.Log(null);
        var options = Parse(commandLine);
        // Parsing alone must not apply the variable; WithTrafficVariable does that, and its
        // returned options are the ones to read.
        Assert.Equal(parsed, options.Traffic);
        Assert.Equal(expected, options.WithTrafficVariable(variable, log).Traffic);
        Assert.Equal(warned, log.Lines.Any(l => l.Level == RivalRoads.Platform.Engine.LogLevel.Warning && l.Text.Contains("RIVAL_ROADS_TRAFFIC is")));
    }
}

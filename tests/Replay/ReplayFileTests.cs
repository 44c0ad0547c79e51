/*
 * Tests the replay format at its edges: what is written must read back, an old file must still
 * load, and damaged or contradictory files must be refused with a fitting reason. Small builds a
 * tiny valid record in memory, and nearly all cases start from it, spoiled in one place before or
 * after ReplayCodec turns it into bytes. Packed and WriteRouteHeader write bodies by hand for
 * claims that no real record could make. BadFiles pairs each such file with a piece of the message
 * expected from the reader.
 */
using System.Numerics;
using RivalRoads.Game.Replay;
using RivalRoads.Platform.Engine;
using Xunit;

namespace RivalRoads.Tests.Replay;

/// <summary>Replay files as they come from elsewhere: read back whole when sound, refused with one clear reason when not.</summary>
public sealed class ReplayFileTests
{
    /// <summary>
    /// A given key wins. Otherwise the key is the fingerprint of the route's UTF-8 bytes, or a
    /// fixed text where there is no route. Passing both route and key is how a mismatched pair is
    /// made. The preferences hold an int, a float and a text beyond ASCII, so a round trip covers
    /// all three kinds.
    /// </summary>
    internal static ReplayHeader Header(int level = 3, string? route = null, string? key = null) => new()
    {
        GameVersion = "1.2.3", RouteKey = key ?? (route is null ? "00ff" : ReplayRoute.Fingerprint(System.Text.Encoding.UTF8.GetBytes(route))), Route = route, Level = level, Mode = 0, Environment = 1, Vehicle = 2, Difficulty = 1, Seed = 99,
        Autopilot = false, SystemMemoryMB = 4096, Clock = new EngineClockState(10, 9, 10, 8.98, 600, 0.004, 449, 1f, 0.02f),
        Preferences = [new("XP", 2200), new("Volume", 0.5f), new("Name", "ä road")], Outcome = ReplayOutcome.Won, Seconds = 61.5f,
    };

    /// <summary>A small run: three frames, two pose samples of three cars, one hash.</summary>
    internal static ReplayRecord Small(Action<ReplayRecord>? spoil = null, int level = 3, string? route = null, string? key = null)
    {
        // Clock readings rise by a sixtieth of a second from 10, since the reader refuses a clock
        // that goes back. Only frame 1 has a key down and only frame 2 is held, so frames that got
        // mixed up would not compare equal.
        var frames = new ReplayFrame[3];
        for (var i = 0; i < frames.Length; i++)
            frames[i] = new ReplayFrame { ClockReading = 10 + i / 60.0, Held = i == 2, Input = new InputFrame { Keys = i == 1 ? 2UL : 0, LeftX = -0.5f, Pointer = new Vector2(640, 360), ScreenWidth = 1280, ScreenHeight = 720 } };
        // Two samples of three slots make six poses; the counts given below have to agree with
        // this length.
        var poses = new ReplayPose[6];
        for (var i = 0; i < poses.Length; i++)
            poses[i] = new ReplayPose { Position = new Vector3(i, 0.5f, 1000f + i * 3.25f), Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.3f, 0.01f, 0f) };
        var record = new ReplayRecord
        {
            Header = Header(level, route, key), Frames = frames, FrameCount = 3,
            PoseSamples = [new ReplayPoseSample { Frame = 0, Seconds = 0 }, new ReplayPoseSample { Frame = 2, Seconds = 0.033f }], PoseSampleCount = 2,
            PoseSlots = 3, Poses = poses,
            Hashes = [new ReplayHash { Frame = 2, Seconds = 1f, Player = 1, Rival = 2, Traffic = 3, Bodies = 4, Health = 5, Clock = 6 }], HashCount = 1,
        };
        // Runs last, on the finished record, so a caller can spoil a single value in arrays that
        // are otherwise valid.
        spoil?.Invoke(record);
        return record;
    }

    /// <summary>Career level 2's road as the editor writes a route: a route a record may carry.</summary>
    internal static string DrawnRoute()
    {
        var text = File.ReadAllText(Path.Combine(Game.Level.Content.GameContent.Shipped, "levels", Game.Level.Content.LevelCatalog.FileName(2)));
        // Parsed strictly, as a route must be sound here; if it is not, the parser's own error
        // becomes the failure message.
        Assert.True(Game.Editor.RouteFile.TryParse(text, "level-02", strict: true, out var route, out var error), error);
        // Written out again from the parsed route, so the text has the form a record carries and
        // not that of the shipped file.
        return ReplayRoute.TextOf(route!);
    }

    /// <summary>
    /// Puts a hand-written body into the codec's own wrapping, so the reader gets past its outer
    /// checks and meets the fault inside the body. The version can be set apart from that, to pose
    /// as a newer format.
    /// </summary>
    private static byte[] Packed(Action<BinaryWriter> body, ushort version = ReplayCodec.FormatVersion)
    {
        using var m = new MemoryStream();
        ReplayCodec.Pack(m, body, version);
        return m.ToArray();
    }

    [Fact]
    public void ARecord_ReadsBackAsItWasWritten()
    {
        var written = Small();
        var read = ReplayCodec.Read(new MemoryStream(ReplayCodec.ToBytes(written)));

        Assert.Equal(written.Header.GameVersion, read.Header.GameVersion);
        Assert.Equal(written.Header.Clock, read.Header.Clock);
        Assert.Equal(written.Header.Preferences, read.Header.Preferences);
        Assert.Equal((written.Header.Level, written.Header.Seed, written.Header.Outcome), (read.Header.Level, read.Header.Seed, read.Header.Outcome));
        Assert.Equal(written.Frames, read.Frames);
        Assert.Equal(written.Hashes, read.Hashes);
        // Poses are compared with a tolerance, 1 mm in position and nearly 1 in the quaternion
        // product, while frames and hashes must match exactly. The absolute value lets q and -q
        // count as the same rotation.
        for (var i = 0; i < written.Poses.Length; i++)
        {
            Assert.True(Vector3.Distance(written.Poses[i].Position, read.Poses[i].Position) < 0.001f);
            Assert.True(MathF.Abs(Quaternion.Dot(written.Poses[i].Rotation, read.Poses[i].Rotation)) > 0.99999f);
        }
    }

    [Fact]
    public void ARunOnADrawnRoute_CarriesTheRoute_AndWhatTheAdsDid()
    {
        var route = DrawnRoute();
        var written = Small(r =>
        {
            // Frame 1 carries two flags at once and frame 2 another, while frame 0 keeps the
            // default, so a flag lost or moved to another frame is noticed.
            r.Frames[1].Ads = ReplayAdState.BlockedAsBegun | ReplayAdState.LoaderUp;
            r.Frames[2].Ads = ReplayAdState.BlockedAsEnded;
        }, level: 0, route: route);
        // Takes over the parts of the small record and adds the two ad events, which Small does
        // not provide.
        var withAds = new ReplayRecord
        {
            Header = written.Header, Frames = written.Frames, FrameCount = 3, PoseSamples = written.PoseSamples, PoseSampleCount = 2, PoseSlots = 3,
            Poses = written.Poses, Hashes = written.Hashes, HashCount = 1,
            AdEvents = [new ReplayAdEvent { Frame = 1, Kind = ReplayAdKind.RewardedShown }, new ReplayAdEvent { Frame = 2, Kind = ReplayAdKind.RewardedPaid }], AdEventCount = 2,
        };

        var read = ReplayCodec.Read(new MemoryStream(ReplayCodec.ToBytes(withAds)));

        Assert.Equal(route, read.Header.Route);
        Assert.Equal(withAds.Header.RouteKey, read.Header.RouteKey);
        // Reading does more than copy the text: the route is also turned into content ready to be
        // raced.
        Assert.NotNull(read.Header.RouteContent);
        Assert.Equal(withAds.Frames, read.Frames);
        // Only the first AdEventCount entries count, so the array is cut to that length before
        // comparing.
        Assert.Equal(withAds.AdEvents, read.AdEvents[..read.AdEventCount]);
    }

    /// <summary>A small run as the game wrote it before replays carried routes and ads (format 1).</summary>
    private const string FormatOneRun =
        "UlJSRVBMQVkBAB0BAABjNdQz0jNmMTBIS2NmYGBgYGRiZGBgSAYxGQTAJAMDg4oDhFaC0ioO3zRi+g99VXSIYGJg+LPy4yXfpAL7gyCdYNBgz3V9sQ0jA0OZE8hQpog" +
        "AhhkcDAxsYfk5pbmpIGX2LH6JualM7IeXKBTlJ6aArYYaDTcFDPYzYAUKLgwMW5yhHNYLTJ0dHR0dHCoOjExkaBYEAxUHhCsYiNcMshBVIwPDF0YGBgcnfoYlYN7/+hfMEL" +
        "FPfvwMixgUhV/876+7wA4RWxLNzzCX4bLqhf/uVSCzmLTZbXdwQ8wRU2Ng+PB/jfnO/06fkcWe/lcx3f1f5DWy2O3/OYYH/ic8BgUfJBAa7GFBCQsUmDtZYM6H0mxQWn7eo2mCL/2+AwA=";

    [Fact]
    public void ARecordOfTheFirstFormat_StillReads()
    {
        var read = ReplayCodec.Read(new MemoryStream(Convert.FromBase64String(FormatOneRun)));
        // The stored run holds the same values as Small, so changing the level, key, seed, frames
        // or hash there breaks this test, and the stored text cannot follow by itself.
        var made = Small();

        Assert.Equal((made.Header.Level, made.Header.RouteKey, made.Header.Seed), (read.Header.Level, read.Header.RouteKey, read.Header.Seed));
        Assert.Null(read.Header.Route);
        Assert.Equal(made.Frames, read.Frames);
        Assert.Equal(made.Hashes, read.Hashes);
        // The first format has no place for ads, so the reader must give an empty list and not
        // fail for want of one.
        Assert.Equal(0, read.AdEventCount);
    }

    public static TheoryData<string, byte[]> BadFiles()
    {
        var route = DrawnRoute();
        // Puts a 9 in front of the number, so 900 would become 9900. The JSON stays valid and only
        // the road makes no sense. The search text must match the spacing that the route writer
        // uses, or nothing is replaced and the file is accepted.
        var brokenRoute = route.Replace("\"finishAt\": ", "\"finishAt\": 9", StringComparison.Ordinal);
        var good = ReplayCodec.ToBytes(Small());
        var corrupt = (byte[])good.Clone();
        // XOR with a value other than zero always changes the byte, whatever it was; cloning first
        // keeps the good bytes for the other cases.
        corrupt[good.Length / 2] ^= 0x5a;
        var wrongCheck = (byte[])good.Clone();
        // Changes only the last byte and leaves the body as it was; this too must be reported as
        // corrupt.
        wrongCheck[^1] ^= 0x01;
        var hugeBody = (byte[])good.Clone();
        // The body's length stands in the four bytes from offset 10. With all bits set it reads as
        // 4294967295, and the reader must refuse the claim rather than try to reserve that much.
        BitConverter.GetBytes(uint.MaxValue).CopyTo(hugeBody, 10);
        // The hand-packed cases follow the order of the body: header, frame count, sample count,
        // slot count. Their claims go far beyond the bytes behind them, as with 199999 samples of
        // 3 poses followed by 4000 bytes. The spoiled records each break one rule, often by the
        // smallest step: with three frames the valid numbers are 0 to 2, so a hash that names
        // frame 3 is just outside.
        return new TheoryData<string, byte[]>
        {
            { "too short to be a replay", [] },
            { "not a replay file", "NOTAREPLAY-AT-ALL"u8.ToArray() },
            { "format 7, newer than this game reads", Packed(w => ReplayCodec.WriteHeader(w, Header()), version: 7) },
            { "truncated", good[..(good.Length / 2)] },
            { "corrupt", corrupt },
            { "corrupt", wrongCheck },
            { "claims a body of 4294967295 bytes", hugeBody },
            { "claims 2147483647 frames", Packed(w => { ReplayCodec.WriteHeader(w, Header()); w.Write(int.MaxValue); }) },
            { "claims 199999 pose samples", Packed(w => { ReplayCodec.WriteHeader(w, Header()); w.Write(0); w.Write(199_999); w.Write(3); w.Write(new byte[4000]); }) },
            { "claims 1000000 settings", Packed(w => ReplayCodec.WriteHeader(w, new ReplayHeader { GameVersion = "v", RouteKey = "r", Level = 1, Mode = 0, Environment = 0, Vehicle = 1, Difficulty = 0, Seed = 1, Autopilot = false, SystemMemoryMB = 1, Clock = Header().Clock, Preferences = new Claims(1_000_000) })) },
            { "level 42, which the game does not have", ReplayCodec.ToBytes(Small(level: 42)) },
            { "clock reading NaN is not finite", ReplayCodec.ToBytes(Small(r => r.Frames[1].ClockReading = double.NaN)) },
            { "goes back", ReplayCodec.ToBytes(Small(r => r.Frames[2].ClockReading = 1)) },
            { "input holds a value that is not a number", ReplayCodec.ToBytes(Small(r => r.Frames[0].Input.LeftX = float.NaN)) },
            { "a rotation that is not one", ReplayCodec.ToBytes(Small(r => r.Poses[4].Rotation = default)) },
            { "hash 0 names frame 3", ReplayCodec.ToBytes(Small(r => r.Hashes[0].Frame = 3)) },
            // A run on a drawn route: the route inside goes through every check a route file does.
            { "route does not match its fingerprint", ReplayCodec.ToBytes(Small(level: 0, route: route, key: "0123456789abcdef")) },
            { "route cannot be raced: its route: is not a route file (line 1: not valid JSON)", ReplayCodec.ToBytes(Small(level: 0, route: "{\"kind\": \"custom\", \"road\": [")) },
            { "nested deeper than 16", ReplayCodec.ToBytes(Small(level: 0, route: new string('[', 5000) + new string(']', 5000))) },
            { "route cannot be raced", ReplayCodec.ToBytes(Small(level: 0, route: brokenRoute)) },
            { "route cannot be raced", ReplayCodec.ToBytes(Small(level: 0, route: "{\"kind\": \"custom\", \"road\": {\"segments\": [" + string.Join(",", Enumerable.Repeat("{\"length\": 50}", 5000)) + "]}}")) },
            { "claims 2147483647 bytes, more than a route file may hold", Packed(w => { WriteRouteHeader(w); w.Write((byte)1); w.Write(false); w.Write(int.MaxValue); }) },
            { "level 0 but holds no route", ReplayCodec.ToBytes(Small(level: 0)) },
            { "level 3 but holds a route of its own", ReplayCodec.ToBytes(Small(level: 3, route: route)) },
            { "ad event 0 is of kind 9", ReplayCodec.ToBytes(WithAdEvent(new ReplayAdEvent { Frame = 1, Kind = (ReplayAdKind)9 })) },
            { "ad event 0 names frame 7", ReplayCodec.ToBytes(WithAdEvent(new ReplayAdEvent { Frame = 7, Kind = ReplayAdKind.RewardedPaid })) },
        };
    }

    /// <summary>The header of a run on a drawn route up to the route's own bytes, written by hand.</summary>
    private static void WriteRouteHeader(BinaryWriter w)
    {
        using var m = new MemoryStream();
        // The inner writer is closed before the bytes are taken, so that nothing stays in its
        // buffer; leaveOpen keeps the stream usable after that.
        using (var header = new BinaryWriter(m, System.Text.Encoding.UTF8, leaveOpen: true)) ReplayCodec.WriteHeader(header, Header());
        // Header() has no route. Its last byte is cut off and the caller writes a 1 in that place,
        // then a flag and a length. This holds only as long as that byte ends the header, so a
        // field added after it would break the case.
        w.Write(m.ToArray()[..^1]);
    }

    private static ReplayRecord WithAdEvent(ReplayAdEvent e)
    {
        var r = Small();
        // Builds a new record around the parts of the small one. It holds a single event, which is
        // why the expected messages speak of ad event 0.
        return new ReplayRecord
        {
            Header = r.Header, Frames = r.Frames, FrameCount = r.FrameCount, PoseSamples = r.PoseSamples, PoseSampleCount = r.PoseSampleCount,
            PoseSlots = r.PoseSlots, Poses = r.Poses, Hashes = r.Hashes, HashCount = r.HashCount, AdEvents = [e], AdEventCount = 1,
        };
    }

    /// <summary>A list that claims more than it holds, as a hostile file does.</summary>
    private sealed class Claims(int count) : IReadOnlyList<KeyValuePair<string, object>>
    {
        /// <summary>
        /// The writer puts this number in the file, but the enumerator yields nothing, so the claim
        /// stands with no entries behind it.
        /// </summary>
        public int Count => count;
        /// <summary>
        /// Indexing would throw while the test data is being built, so the case relies on the
        /// writer using Count and enumeration only.
        /// </summary>
        public KeyValuePair<string, object> this[int index] => throw new IndexOutOfRangeException();
        public IEnumerator<KeyValuePair<string, object>> GetEnumerator() { yield break; }
        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadFile_IsRefusedWithItsReason(string reason, byte[] file)
    {
        // Assert.Throws wants this exact exception type, so an end-of-stream or out-of-memory
        // error that slips through the reader fails the case.
        var refused = Assert.Throws<ReplayFormatException>(() => ReplayCodec.Read(new MemoryStream(file)));
        Assert.Contains(reason, refused.Message);
        // The reason is printed as one line by the verifier, so it must not contain a line break,
        // even where it quotes a route error.
        Assert.DoesNotContain('\n', refused.Message);
    }

    [Fact]
    public void VerifyingABadFile_WritesOneLine_AndFails()
    {
        var path = Path.Combine(Path.GetTempPath(), $"rr-bad-{Guid.NewGuid():N}.rrreplay");
        // Forty bytes are enough to be recognised as a replay but not to hold the body, so the
        // reason is truncation and not that the file is too short.
        File.WriteAllBytes(path, ReplayCodec.ToBytes(Small())[..40]);
        try
        {
            var output = new StringWriter();
            Assert.False(ReplayVerifier.Run(path, null, output));
            // The whole output is compared, so a second line or a stack trace would fail, as would
            // the full path in place of the file name.
            Assert.Equal($"replay refused: {Path.GetFileName(path)}: the replay is truncated{Environment.NewLine}", output.ToString());
            // A file that does not exist must also come back as false and not as an exception; its
            // message is not checked.
            Assert.False(ReplayVerifier.Run(path + ".missing", null, output));
        }
        finally { File.Delete(path); }
    }
}

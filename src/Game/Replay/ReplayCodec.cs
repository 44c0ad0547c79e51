using System.IO.Compression;
using System.Numerics;
using System.Text;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Replay;

/// <summary>A replay file the game will not play: truncated, corrupt, from a newer game, or out of any sane range.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);

/// <summary>
/// The replay file, version 2 (version 1, the same without what is marked "2:", still reads). All numbers are
/// little-endian.
/// <code>
/// "RRREPLAY"            8 bytes
/// format version        u16 (2)
/// body length           u32, the bytes of the compressed body that follow
/// body                  deflate-compressed:
///   header              game version (string), route key (string), level i32, mode u8 (0 career, 1 race), environment u8 (0 forest,
///                       1 desert, 2 snow), vehicle u8 (1..6), difficulty i32, seed i32, autopilot bool, memory MB i32,
///                       the clock as the level began (last reading f64, scaled total f64, unscaled total f64, fixed
///                       total f64, frame count i32, banked step time f64, step count i64, time scale f32, step f32),
///                       outcome u8 (0 unfinished, 1 won, 2 lost), seconds f32, settings count i32 and each setting
///                       (key string, type u8: 0 int i32, 1 float f32, 2 string);
///                       2: route u8 (0 a level of the game, 1 a route the player drew: level is 0), and for a route
///                       the editor's test drive bool and the route file's text (length i32, at most the 512 KB a
///                       route file may be, then UTF-8); the route key is its fingerprint, and the route is held to
///                       every check a route file is before the replay is played
///   frames              count i32; each: clock reading f64, flags u8 (1: the input changed, 2: the game was held
///                       still, as behind a minimised window or a full-screen ad; 2: 4 an ad had the input as the
///                       frame began, 8 an ad had it as the frame ended, 16 the ads' loading card stood over the
///                       game as the frame began); when changed the frame's input: keys u64,
///                       buttons u16, six axes f32, pointer x, y f32, pointer down bool, gamepad bool, wheel f32,
///                       window width, height u16 (an unchanged frame repeats the one before)
///   poses               samples i32, cars per sample i32; each sample: frame i32, seconds f32, then for every car its
///                       position in millimetres (3 × i32) and rotation (4 × i16, of 32767), each as the change from
///                       the same car in the sample before
///   hashes              count i32; each: frame i32, seconds f32, player, rival, traffic, bodies, health, clock u64
///   2: ad events        count i32; each: frame i32 (in order), kind u8 (1 a rewarded video went up when asked for,
///                       2 its reward, 3 its end, 4 its close reached the level)
///   check               u64, FNV-1a of every body byte before it
/// </code>
/// Strings are UTF-8 with a 7-bit encoded length. Every count is checked against a limit before anything is read.
/// </summary>
public static class ReplayCodec
{
    public const ushort FormatVersion = 2;
    public const string FileExtension = ".rrreplay";
    private static ReadOnlySpan<byte> Magic => "RRREPLAY"u8;

    /// <summary>Longest run a record holds: over four hours at 60 frames a second, nearly two at 30 poses a second.</summary>
    public const int MaxFrames = 1_000_000;
    public const int MaxPoseSamples = 200_000;
    private const int MaxPoseSlots = 64;
    private const int MaxHashes = 100_000;
    public const int MaxAdEvents = 10_000;
    private const int MaxSettings = 4096;
    private const int MaxString = 4096;
    private const int MaxBody = 96 * 1024 * 1024;
    private const float PositionScale = 1000f;
    private const float RotationScale = 32767f;

    public static void Write(ReplayRecord record, Stream to) => Pack(to, w =>
    {
        WriteHeader(w, record.Header);
        WriteFrames(w, record);
        WritePoses(w, record);
        w.Write(record.HashCount);
        for (var i = 0; i < record.HashCount; i++)
        {
            ref readonly var h = ref record.Hashes[i];
            w.Write(h.Frame);
            w.Write(h.Seconds);
            w.Write(h.Player); w.Write(h.Rival); w.Write(h.Traffic); w.Write(h.Bodies); w.Write(h.Health); w.Write(h.Clock);
        }
        w.Write(record.AdEventCount);
        for (var i = 0; i < record.AdEventCount; i++)
        {
            w.Write(record.AdEvents[i].Frame);
            w.Write((byte)record.AdEvents[i].Kind);
        }
    });

    /// <summary>Wraps a body as the file does: the magic, the version, the packed body with its check after it.</summary>
    internal static void Pack(Stream to, Action<BinaryWriter> writeBody, ushort version = FormatVersion)
    {
        using var body = new MemoryStream(64 * 1024);
        using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
        {
            writeBody(w);
            w.Flush();
            w.Write(Fnv(body.GetBuffer().AsSpan(0, (int)body.Length)));
        }
        using var packed = new MemoryStream((int)body.Length / 2 + 64);
        using (var z = new DeflateStream(packed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(body.GetBuffer(), 0, (int)body.Length);
        using var o = new BinaryWriter(to, Encoding.UTF8, leaveOpen: true);
        o.Write(Magic);
        o.Write(version);
        o.Write((uint)packed.Length);
        o.Write(packed.GetBuffer(), 0, (int)packed.Length);
    }

    public static byte[] ToBytes(ReplayRecord record)
    {
        using var m = new MemoryStream();
        Write(record, m);
        return m.ToArray();
    }

    internal static void WriteHeader(BinaryWriter w, ReplayHeader h)
    {
        w.Write(h.GameVersion);
        w.Write(h.RouteKey);
        w.Write(h.Level);
        w.Write((byte)h.Mode);
        w.Write((byte)h.Environment);
        w.Write((byte)h.Vehicle);
        w.Write(h.Difficulty);
        w.Write(h.Seed);
        w.Write(h.Autopilot);
        w.Write(h.SystemMemoryMB);
        var c = h.Clock;
        w.Write(c.LastClockReading); w.Write(c.ScaledTotal); w.Write(c.UnscaledTotal); w.Write(c.FixedTotal);
        w.Write(c.FrameCount); w.Write(c.FixedAccumulator); w.Write(c.FixedStepCount); w.Write(c.TimeScale); w.Write(c.FixedDeltaTime);
        w.Write((byte)h.Outcome);
        w.Write(h.Seconds);
        w.Write(h.Preferences.Count);
        foreach (var (key, value) in h.Preferences)
        {
            w.Write(key);
            switch (value)
            {
                case int i: w.Write((byte)0); w.Write(i); break;
                case float f: w.Write((byte)1); w.Write(f); break;
                default: w.Write((byte)2); w.Write(value.ToString() ?? ""); break;
            }
        }
        if (h.Route is not { } route)
        {
            w.Write((byte)0);
            return;
        }
        w.Write((byte)1);
        w.Write(h.FromEditor);
        var bytes = Encoding.UTF8.GetBytes(route);
        w.Write(bytes.Length);
        w.Write(bytes);
    }

    private static void WriteFrames(BinaryWriter w, ReplayRecord r)
    {
        w.Write(r.FrameCount);
        var last = default(InputFrame);
        for (var i = 0; i < r.FrameCount; i++)
        {
            ref readonly var f = ref r.Frames[i];
            w.Write(f.ClockReading);
            var changed = i == 0 || !f.Input.Equals(last);
            w.Write((byte)((changed ? 1 : 0) | (f.Held ? 2 : 0) | ((int)f.Ads << 2)));
            if (!changed) continue;
            var n = f.Input;
            w.Write(n.Keys); w.Write(n.Buttons);
            w.Write(n.LeftX); w.Write(n.LeftY); w.Write(n.RightX); w.Write(n.RightY); w.Write(n.LeftTrigger); w.Write(n.RightTrigger);
            w.Write(n.Pointer.X); w.Write(n.Pointer.Y); w.Write(n.PointerDown); w.Write(n.GamepadConnected); w.Write(n.Scroll);
            w.Write(n.ScreenWidth); w.Write(n.ScreenHeight);
            last = n;
        }
    }

    private static void WritePoses(BinaryWriter w, ReplayRecord r)
    {
        w.Write(r.PoseSampleCount);
        w.Write(r.PoseSlots);
        Span<int> last = stackalloc int[MaxPoseSlots * 7];
        last.Clear();
        for (var s = 0; s < r.PoseSampleCount; s++)
        {
            w.Write(r.PoseSamples[s].Frame);
            w.Write(r.PoseSamples[s].Seconds);
            for (var k = 0; k < r.PoseSlots; k++)
            {
                ref readonly var p = ref r.Poses[s * r.PoseSlots + k];
                var q = Quaternion.Normalize(p.Rotation);
                if (q.W < 0) q = -q;
                Span<int> now =
                [
                    Mm(p.Position.X), Mm(p.Position.Y), Mm(p.Position.Z),
                    Unit(q.X), Unit(q.Y), Unit(q.Z), Unit(q.W),
                ];
                var prior = last.Slice(k * 7, 7);
                for (var j = 0; j < 3; j++) w.Write(now[j] - prior[j]);
                for (var j = 3; j < 7; j++) w.Write((short)(now[j] - prior[j]));
                now.CopyTo(prior);
            }
        }

        static int Mm(float v) => float.IsFinite(v) ? (int)Math.Clamp(MathF.Round(v * PositionScale), -2_000_000_000f, 2_000_000_000f) : 0;
        static int Unit(float v) => float.IsFinite(v) ? (int)MathF.Round(Math.Clamp(v, -1f, 1f) * RotationScale) : 0;
    }

    /// <summary>Reads a whole replay, checking everything; a bad one throws <see cref="ReplayFormatException"/> with the reason.</summary>
    public static ReplayRecord Read(Stream from)
    {
        var head = new byte[14];
        if (ReadFully(from, head) < head.Length) throw new ReplayFormatException("the file is too short to be a replay");
        if (!head.AsSpan(0, 8).SequenceEqual(Magic)) throw new ReplayFormatException("this is not a replay file");
        var version = BitConverter.ToUInt16(head, 8);
        if (version > FormatVersion) throw new ReplayFormatException($"the replay is format {version}, newer than this game reads ({FormatVersion})");
        if (version == 0) throw new ReplayFormatException("the replay names format 0");
        var packedLength = BitConverter.ToUInt32(head, 10);
        if (packedLength > MaxBody) throw new ReplayFormatException($"the replay claims a body of {packedLength} bytes");
        var packed = new byte[packedLength];
        if (ReadFully(from, packed) < packed.Length) throw new ReplayFormatException("the replay is truncated");
        byte[] body;
        try
        {
            using var z = new DeflateStream(new MemoryStream(packed), CompressionMode.Decompress);
            using var m = new MemoryStream();
            var buffer = new byte[81920];
            int n;
            while ((n = z.Read(buffer, 0, buffer.Length)) > 0)
            {
                m.Write(buffer, 0, n);
                if (m.Length > MaxBody) throw new ReplayFormatException("the replay unpacks to more than any run can hold");
            }
            body = m.ToArray();
        }
        catch (InvalidDataException) { throw new ReplayFormatException("the replay is corrupt (it does not unpack)"); }
        if (body.Length < 8) throw new ReplayFormatException("the replay is truncated");
        var check = BitConverter.ToUInt64(body, body.Length - 8);
        if (check != Fnv(body.AsSpan(0, body.Length - 8))) throw new ReplayFormatException("the replay is corrupt (its check does not match)");
        try
        {
            using var r = new BinaryReader(new MemoryStream(body, 0, body.Length - 8), Encoding.UTF8);
            var header = ReadHeader(r, version);
            var (frames, frameCount) = ReadFrames(r, version);
            var (samples, sampleCount, slots, poses) = ReadPoses(r, frameCount);
            var hashCount = Count(r, MaxHashes, "hashes", 56);
            var hashes = new ReplayHash[hashCount];
            for (var i = 0; i < hashCount; i++)
            {
                hashes[i] = new ReplayHash
                {
                    Frame = r.ReadInt32(), Seconds = r.ReadSingle(),
                    Player = r.ReadUInt64(), Rival = r.ReadUInt64(), Traffic = r.ReadUInt64(),
                    Bodies = r.ReadUInt64(), Health = r.ReadUInt64(), Clock = r.ReadUInt64(),
                };
                if (hashes[i].Frame < 0 || hashes[i].Frame >= frameCount || (i > 0 && hashes[i].Frame <= hashes[i - 1].Frame))
                    throw new ReplayFormatException($"hash {i} names frame {hashes[i].Frame}, out of order or past the {frameCount} frames");
            }
            var ads = version >= 2 ? ReadAdEvents(r, frameCount) : [];
            return new ReplayRecord
            {
                Header = header, Frames = frames, FrameCount = frameCount, PoseSamples = samples, PoseSampleCount = sampleCount,
                PoseSlots = slots, Poses = poses, Hashes = hashes, HashCount = hashCount, AdEvents = ads, AdEventCount = ads.Length,
            };
        }
        catch (EndOfStreamException) { throw new ReplayFormatException("the replay is truncated"); }
        catch (Exception e) when (e is FormatException or DecoderFallbackException or ArgumentException or IOException)
        {
            throw new ReplayFormatException($"the replay is corrupt ({e.Message})");
        }
    }

    public static ReplayRecord Read(string path)
    {
        FileStream file;
        try { file = File.OpenRead(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayFormatException($"cannot open it ({e.Message})");
        }
        using (file) return Read(file);
    }

    private static ReplayHeader ReadHeader(BinaryReader r, ushort version)
    {
        var gameVersion = Text(r, "the game version");
        var route = Text(r, "the route key");
        var level = r.ReadInt32();
        int mode = r.ReadByte(), environment = r.ReadByte(), vehicle = r.ReadByte();
        var difficulty = r.ReadInt32();
        var seed = r.ReadInt32();
        var autopilot = r.ReadBoolean();
        var memory = r.ReadInt32();
        var clock = new EngineClockState(r.ReadDouble(), r.ReadDouble(), r.ReadDouble(), r.ReadDouble(), r.ReadInt32(),
            r.ReadDouble(), r.ReadInt64(), r.ReadSingle(), r.ReadSingle());
        var outcome = r.ReadByte();
        var seconds = r.ReadSingle();
        if (level < 0 || level > Launch.LaunchOptions.MaxLevel) throw new ReplayFormatException($"the replay is of level {level}, which the game does not have");
        if (mode > 1) throw new ReplayFormatException($"the replay names game mode {mode}");
        if (environment > 2) throw new ReplayFormatException($"the replay names environment {environment}");
        if (vehicle < 1 || vehicle > Launch.LaunchOptions.MaxVehicle) throw new ReplayFormatException($"the replay names vehicle {vehicle}");
        if (outcome > (byte)ReplayOutcome.Lost) throw new ReplayFormatException($"the replay names outcome {outcome}");
        if (memory < 0) throw new ReplayFormatException($"the replay names {memory} MB of memory");
        if (!double.IsFinite(clock.LastClockReading) || !double.IsFinite(clock.ScaledTotal) || !double.IsFinite(clock.UnscaledTotal)
            || !double.IsFinite(clock.FixedTotal) || !double.IsFinite(clock.FixedAccumulator) || clock.FixedAccumulator < 0
            || !float.IsFinite(clock.TimeScale) || clock.TimeScale < 0 || !float.IsFinite(clock.FixedDeltaTime) || clock.FixedDeltaTime <= 0
            || clock.FrameCount < -1 || clock.FixedStepCount < 0 || !float.IsFinite(seconds))
            throw new ReplayFormatException("the replay's clock is out of range");
        var count = Count(r, MaxSettings, "settings", 2);
        var settings = new List<KeyValuePair<string, object>>(count);
        for (var i = 0; i < count; i++)
        {
            var key = Text(r, "a setting's name");
            object value = r.ReadByte() switch
            {
                0 => r.ReadInt32(),
                1 => r.ReadSingle(),
                2 => Text(r, $"setting '{key}'"),
                var t => throw new ReplayFormatException($"setting '{key}' has type {t}"),
            };
            settings.Add(new(key, value));
        }
        var (drawn, fromEditor, content) = version >= 2 ? ReadRoute(r, route) : (null, false, null);
        if ((drawn is null) != (level != 0))
            throw new ReplayFormatException(drawn is null ? "the replay is of level 0 but holds no route" : $"the replay is of level {level} but holds a route of its own");
        if (drawn is not null && mode != 0) throw new ReplayFormatException("the replay races a drawn route in race mode");
        return new ReplayHeader
        {
            GameVersion = gameVersion, RouteKey = route, Level = level, Mode = mode, Environment = environment, Vehicle = vehicle, Difficulty = difficulty,
            Seed = seed, Autopilot = autopilot, SystemMemoryMB = memory, Clock = clock, Preferences = settings,
            Outcome = (ReplayOutcome)outcome, Seconds = seconds, Route = drawn, FromEditor = fromEditor, RouteContent = content,
        };
    }

    /// <summary>The route a run on a player's own road carries, held to every check a route file is held to.</summary>
    private static (string?, bool, Level.Content.LevelContent?) ReadRoute(BinaryReader r, string key)
    {
        var kind = r.ReadByte();
        if (kind == 0) return (null, false, null);
        if (kind != 1) throw new ReplayFormatException($"the replay names route kind {kind}");
        var fromEditor = r.ReadBoolean();
        var length = r.ReadInt32();
        if (length < 0 || length > Editor.RouteFile.MaxBytes) throw new ReplayFormatException($"the replay's route claims {length} bytes, more than a route file may hold");
        if (length > r.BaseStream.Length - r.BaseStream.Position) throw new EndOfStreamException();
        var bytes = r.ReadBytes(length);
        if (ReplayRoute.Fingerprint(bytes) != key) throw new ReplayFormatException("the replay's route does not match its fingerprint");
        string text;
        try { text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes); }
        catch (DecoderFallbackException) { throw new ReplayFormatException("the replay's route is not text"); }
        if (!Editor.RouteFile.TryParse(text, "its route", strict: true, out var content, out var error))
            throw new ReplayFormatException($"the replay's route cannot be raced: {error}");
        if (Editor.RouteCheck.Check(content!) is { Count: > 0 } problems)
            throw new ReplayFormatException($"the replay's route cannot be raced: {problems[0]}");
        return (text, fromEditor, content);
    }

    private static ReplayAdEvent[] ReadAdEvents(BinaryReader r, int frameCount)
    {
        var count = Count(r, MaxAdEvents, "ad events", 5);
        var events = new ReplayAdEvent[count];
        for (var i = 0; i < count; i++)
        {
            var frame = r.ReadInt32();
            var kind = r.ReadByte();
            if (frame < 0 || frame >= frameCount || (i > 0 && frame < events[i - 1].Frame))
                throw new ReplayFormatException($"ad event {i} names frame {frame}, out of order or past the {frameCount} frames");
            if (kind is < (byte)ReplayAdKind.RewardedShown or > (byte)ReplayAdKind.RewardedClosed)
                throw new ReplayFormatException($"ad event {i} is of kind {kind}");
            events[i] = new ReplayAdEvent { Frame = frame, Kind = (ReplayAdKind)kind };
        }
        return events;
    }

    private static (ReplayFrame[], int) ReadFrames(BinaryReader r, ushort version)
    {
        var highestFlags = version >= 2 ? 31 : 3;
        var count = Count(r, MaxFrames, "frames", 9);
        var frames = new ReplayFrame[count];
        var input = default(InputFrame);
        var last = double.NegativeInfinity;
        for (var i = 0; i < count; i++)
        {
            var reading = r.ReadDouble();
            if (!double.IsFinite(reading) || reading < last) throw new ReplayFormatException($"frame {i}'s clock reading {reading} is not finite or goes back");
            last = reading;
            var flags = r.ReadByte();
            if (flags > highestFlags) throw new ReplayFormatException($"frame {i} has flags {flags}");
            if ((flags & 1) != 0 || i == 0)
            {
                if ((flags & 1) == 0) throw new ReplayFormatException("the first frame has no input");
                input = new InputFrame
                {
                    Keys = r.ReadUInt64(), Buttons = r.ReadUInt16(),
                    LeftX = Finite(r, i), LeftY = Finite(r, i), RightX = Finite(r, i), RightY = Finite(r, i), LeftTrigger = Finite(r, i), RightTrigger = Finite(r, i),
                    Pointer = new Vector2(Finite(r, i), Finite(r, i)), PointerDown = r.ReadBoolean(), GamepadConnected = r.ReadBoolean(),
                    Scroll = Finite(r, i), ScreenWidth = r.ReadUInt16(), ScreenHeight = r.ReadUInt16(),
                };
            }
            frames[i] = new ReplayFrame { ClockReading = reading, Held = (flags & 2) != 0, Ads = (ReplayAdState)(flags >> 2), Input = input };
        }
        return (frames, count);
    }

    private static (ReplayPoseSample[], int, int, ReplayPose[]) ReadPoses(BinaryReader r, int frameCount)
    {
        var count = r.ReadInt32();
        var slots = Count(r, MaxPoseSlots, "cars per pose", 0);
        var left = r.BaseStream.Length - r.BaseStream.Position;
        if (count < 0 || count > MaxPoseSamples || (long)count * (8 + slots * 20) > left)
            throw new ReplayFormatException($"the replay claims {count} pose samples, more than it holds");
        var samples = new ReplayPoseSample[count];
        var poses = new ReplayPose[count * slots];
        Span<int> last = stackalloc int[MaxPoseSlots * 7];
        last.Clear();
        for (var s = 0; s < count; s++)
        {
            var frame = r.ReadInt32();
            var seconds = r.ReadSingle();
            if (frame < 0 || frame >= Math.Max(1, frameCount) || !float.IsFinite(seconds) || (s > 0 && (frame < samples[s - 1].Frame || seconds < samples[s - 1].Seconds)))
                throw new ReplayFormatException($"pose sample {s} (frame {frame}, {seconds} s) is out of order or out of range");
            samples[s] = new ReplayPoseSample { Frame = frame, Seconds = seconds };
            for (var k = 0; k < slots; k++)
            {
                var v = last.Slice(k * 7, 7);
                for (var j = 0; j < 3; j++) v[j] = unchecked(v[j] + r.ReadInt32());
                for (var j = 3; j < 7; j++) v[j] = (short)(v[j] + r.ReadInt16());
                var q = new Quaternion(v[3] / RotationScale, v[4] / RotationScale, v[5] / RotationScale, v[6] / RotationScale);
                var length = q.Length();
                if (length < 0.5f || length > 1.5f) throw new ReplayFormatException($"pose sample {s} holds a rotation that is not one");
                poses[s * slots + k] = new ReplayPose
                {
                    Position = new Vector3(v[0], v[1], v[2]) / PositionScale,
                    Rotation = Quaternion.Normalize(q),
                };
            }
        }
        return (samples, count, slots, poses);
    }

    private static float Finite(BinaryReader r, int frame)
    {
        var v = r.ReadSingle();
        if (!float.IsFinite(v)) throw new ReplayFormatException($"frame {frame}'s input holds a value that is not a number");
        return v;
    }

    /// <summary>A count, checked against its limit and against the bytes left (each item takes at least <paramref name="bytesEach"/>).</summary>
    private static int Count(BinaryReader r, int max, string what, int bytesEach = 1)
    {
        var n = r.ReadInt32();
        var left = r.BaseStream.Length - r.BaseStream.Position;
        if (n < 0 || n > max || (long)n * bytesEach > left) throw new ReplayFormatException($"the replay claims {n} {what}, more than it holds");
        return n;
    }

    private static string Text(BinaryReader r, string what)
    {
        var s = r.ReadString();
        if (s.Length > MaxString) throw new ReplayFormatException($"{what} is {s.Length} characters long");
        return s;
    }

    private static int ReadFully(Stream s, byte[] into)
    {
        var read = 0;
        while (read < into.Length)
        {
            var n = s.Read(into, read, into.Length - read);
            if (n == 0) break;
            read += n;
        }
        return read;
    }

    private static ulong Fnv(ReadOnlySpan<byte> bytes)
    {
        var h = 14695981039346656037UL;
        foreach (var b in bytes) h = (h ^ b) * 1099511628211UL;
        return h;
    }
}

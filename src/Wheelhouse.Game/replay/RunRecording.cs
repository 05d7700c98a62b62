using System.IO.Compression;
using System.Numerics;
using System.Reflection;
using System.Text;
using Wheelhouse.Engine;
using Wheelhouse.Vehicle;

namespace Wheelhouse.Game.Replay;

/// <summary>How a recorded run ended, as the recording and a replay of it report it.</summary>
public sealed record RunOutcome(bool Completed, float TimeLeft, int Points, Vector3 Position, ulong StateHash)
{
    /// <summary>Metres round the car within which the bodies moved by code (the traffic's) count in the state hash.</summary>
    public const float NearRadius = 60f;

    /// <summary>The run's end state: every moving body, and the traffic round the car at <paramref name="car"/>.</summary>
    public static ulong HashOfState(Vector3 car) => Physics.StateHash(car, NearRadius);

    /// <summary>The final state on one line: scene, level, time left or points, the car's position to 1 mm, the state hash.</summary>
    public string Describe(RunRecording run)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        string score = run.Kind < 0
            ? string.Format(inv, "points {0}", Points)
            : string.Format(inv, "{0} time left {1:0.00} s", Completed ? "completed" : "failed", TimeLeft);
        return string.Format(inv, "replay end: scene {0} level {1} {2} position ({3:0.000}, {4:0.000}, {5:0.000}) hash {6:x16}",
            run.Scene, run.Level, score, Position.X, Position.Y, Position.Z, StateHash);
    }
}

/// <summary>
/// One recorded run: which game made it, the scene, the challenge kind and level, the random
/// draws its build made, the car as it was set up (the stored settings and the car's own
/// switches), the driver's input per physics step, and how it ended. On disk it is a short plain
/// header (magic, format version, game version, length and checksum of the rest) followed by the
/// rest compressed; a file of another version or one whose checksum fails is refused.
/// </summary>
public sealed class RunRecording
{
    public const int FormatVersion = 4;
    private static readonly byte[] Magic = "WHRP"u8.ToArray();

    /// <summary>The recording files' own largest size: anything bigger is not ours.</summary>
    public const int MaxFileBytes = 8 * 1024 * 1024;

    /// <summary>This build's version: a recording is replayed only by the version that made it.</summary>
    public static string CurrentGameVersion { get; } = ReadVersion();

    public string GameVersion { get; init; } = CurrentGameVersion;
    public int Scene { get; init; }
    /// <summary>The challenge kind's <c>gameType</c>; -1 for the drift run.</summary>
    public int Kind { get; init; } = -1;
    public string Level { get; set; } = "";
    public int RewardAmount { get; init; }
    /// <summary>The random draws the run's build made (level, passenger), in order.</summary>
    public List<long> Draws { get; init; } = new();
    public float StepSeconds { get; init; }
    /// <summary>The physics time owed when the frame the challenge started in began: the replay's frames fall on the same steps.</summary>
    public double StartDebt { get; init; }
    /// <summary>Where the car stood when the challenge was started (before it was put at the level's start).</summary>
    public Vector3 StartPosition { get; init; }
    public Quaternion StartRotation { get; init; } = Quaternion.Identity;
    public bool Automatic { get; init; }
    public bool Abs { get; init; }
    public bool Tcs { get; init; }
    public bool Esp { get; init; }
    public bool SteeringHelper { get; init; }
    /// <summary>The gear the car stood in when the run started (1, or 0 for a manual box left in neutral).</summary>
    public int Gear { get; init; }

    /// <summary>The store as the run started: the garage's parts and the settings the car is built from.</summary>
    public List<KeyValuePair<string, PreferenceValue>> Settings { get; init; } = new();

    public List<TapeStep> Steps { get; init; } = new();

    /// <summary>Where the car was every few steps: the ghost of a best run drives it.</summary>
    public List<GhostPose> Track { get; init; } = new();

    /// <summary>The real time of each frame the run was played in (paused frames left out), from its first: what runs on frame time replays on them.</summary>
    public List<float> Frames { get; init; } = new();
    public RunOutcome? Outcome { get; set; }

    /// <summary>Seconds of driving the recording holds.</summary>
    public float Seconds => Steps.Count * StepSeconds;

    public byte[] ToBytes()
    {
        var body = new MemoryStream();
        using (var z = new BrotliStream(body, CompressionLevel.SmallestSize, leaveOpen: true))
        using (var w = new BinaryWriter(z, Encoding.UTF8))
        {
            w.Write(Scene);
            w.Write(Kind);
            w.Write(Level);
            w.Write(RewardAmount);
            w.Write(Draws.Count);
            foreach (long d in Draws) w.Write(d);
            w.Write(StepSeconds);
            w.Write(StartDebt);
            w.Write(StartPosition.X);
            w.Write(StartPosition.Y);
            w.Write(StartPosition.Z);
            w.Write(StartRotation.X);
            w.Write(StartRotation.Y);
            w.Write(StartRotation.Z);
            w.Write(StartRotation.W);
            w.Write((byte)((Automatic ? 1 : 0) | (Abs ? 2 : 0) | (Tcs ? 4 : 0) | (Esp ? 8 : 0) | (SteeringHelper ? 16 : 0)));
            w.Write((sbyte)Gear);
            w.Write(Settings.Count);
            foreach (var (key, value) in Settings)
            {
                w.Write(key);
                w.Write((byte)value.Kind);
                switch (value.Kind)
                {
                    case PreferenceKind.Int: w.Write(value.Int); break;
                    case PreferenceKind.Float: w.Write(value.Float); break;
                    default: w.Write(value.String); break;
                }
            }
            TapeCodec.WriteSteps(w, Steps);
            TapeCodec.WriteTrack(w, Track);
            TapeCodec.WriteFrames(w, Frames);
            var o = Outcome ?? new RunOutcome(false, 0f, 0, Vector3.Zero, 0UL);
            w.Write(o.Completed);
            w.Write(o.TimeLeft);
            w.Write(o.Points);
            w.Write(o.Position.X);
            w.Write(o.Position.Y);
            w.Write(o.Position.Z);
            w.Write(o.StateHash);
        }
        var payload = body.ToArray();
        var file = new MemoryStream();
        using (var w = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(FormatVersion);
            w.Write(GameVersion);
            w.Write(payload.Length);
            w.Write(Checksum(payload));
            w.Write(payload);
        }
        return file.ToArray();
    }

    /// <summary>Reads a recording; throws <see cref="ReplayRefusedException"/> with the reason for one that is not this version's or is damaged.</summary>
    public static RunRecording FromBytes(ReadOnlySpan<byte> bytes)
    {
        var data = bytes.ToArray();
        using var r = new BinaryReader(new MemoryStream(data), Encoding.UTF8);
        string version;
        byte[] payload;
        try
        {
            if (!r.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic)) throw new ReplayRefusedException("it is not a Wheelhouse replay");
            int format = r.ReadInt32();
            version = r.ReadString();
            if (format != FormatVersion || version != CurrentGameVersion)
                throw new ReplayRefusedException($"it was recorded by Wheelhouse {version} (replay format {format}) and this is Wheelhouse {CurrentGameVersion} (replay format {FormatVersion})", otherVersion: true);
            int length = r.ReadInt32();
            ulong sum = r.ReadUInt64();
            if (length < 0 || length != data.Length - r.BaseStream.Position) throw new ReplayRefusedException("it is damaged: its length does not match");
            payload = r.ReadBytes(length);
            if (Checksum(payload) != sum) throw new ReplayRefusedException("it is damaged: its checksum does not match");
        }
        catch (EndOfStreamException) { throw new ReplayRefusedException("it is damaged: it ends too soon"); }

        try
        {
            using var z = new BrotliStream(new MemoryStream(payload), CompressionMode.Decompress);
            using var w = new BinaryReader(z, Encoding.UTF8);
            int scene = w.ReadInt32();
            int kind = w.ReadInt32();
            string level = w.ReadString();
            int reward = w.ReadInt32();
            int drawCount = w.ReadInt32();
            if (drawCount < 0 || drawCount > 10_000) throw new ReplayRefusedException("it is damaged: its draws do not read");
            var draws = new List<long>(drawCount);
            for (int i = 0; i < drawCount; i++) draws.Add(w.ReadInt64());
            float step = w.ReadSingle();
            double debt = w.ReadDouble();
            var startPosition = new Vector3(w.ReadSingle(), w.ReadSingle(), w.ReadSingle());
            var startRotation = new Quaternion(w.ReadSingle(), w.ReadSingle(), w.ReadSingle(), w.ReadSingle());
            byte flags = w.ReadByte();
            int gear = w.ReadSByte();
            int count = w.ReadInt32();
            if (count < 0 || count > 100_000) throw new ReplayRefusedException("it is damaged: its settings do not read");
            var settings = new List<KeyValuePair<string, PreferenceValue>>(count);
            for (int i = 0; i < count; i++)
            {
                string key = w.ReadString();
                var value = (PreferenceKind)w.ReadByte() switch
                {
                    PreferenceKind.Int => PreferenceValue.FromInt(w.ReadInt32()),
                    PreferenceKind.Float => PreferenceValue.FromFloat(w.ReadSingle()),
                    PreferenceKind.String => PreferenceValue.FromString(w.ReadString()),
                    _ => throw new ReplayRefusedException("it is damaged: a setting has no known type"),
                };
                settings.Add(new(key, value));
            }
            var steps = TapeCodec.ReadSteps(w);
            var track = TapeCodec.ReadTrack(w, steps.Count);
            var frames = TapeCodec.ReadFrames(w);
            var outcome = new RunOutcome(w.ReadBoolean(), w.ReadSingle(), w.ReadInt32(), new Vector3(w.ReadSingle(), w.ReadSingle(), w.ReadSingle()), w.ReadUInt64());
            if (!(step > 0f && step < 1f)) throw new ReplayRefusedException("it is damaged: its physics step does not read");
            return new RunRecording
            {
                GameVersion = version, Scene = scene, Kind = kind, Level = level, RewardAmount = reward, Draws = draws, StepSeconds = step, StartDebt = debt, StartPosition = startPosition, StartRotation = startRotation,
                Automatic = (flags & 1) != 0, Abs = (flags & 2) != 0, Tcs = (flags & 4) != 0, Esp = (flags & 8) != 0, SteeringHelper = (flags & 16) != 0, Gear = gear,
                Settings = settings, Steps = steps, Track = track, Frames = frames, Outcome = outcome,
            };
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or InvalidOperationException or IOException or DecoderFallbackException or OverflowException)
        {
            throw new ReplayRefusedException("it is damaged: its contents do not read");
        }
    }

    /// <summary>Reads the recording at <paramref name="path"/>; throws <see cref="ReplayRefusedException"/> when it cannot be replayed.</summary>
    public static RunRecording Load(string path)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new ReplayRefusedException("there is no such file");
            if (info.Length > MaxFileBytes) throw new ReplayRefusedException("it is far too big to be a replay");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayRefusedException($"it could not be read ({e.Message.TrimEnd('.')})");
        }
        return FromBytes(bytes);
    }

    /// <summary>Writes the recording as the store writes its file: a temporary file, flushed, then renamed over.</summary>
    public void Save(string path)
        => AtomicFile.Write(path, TempPathFor(path), ToBytes());

    /// <summary>Where the write of <paramref name="path"/> is made before it is renamed over.</summary>
    public static string TempPathFor(string path) => $"{path}.{Environment.ProcessId}.tmp";

    // FNV-1a over the compressed rest: a flipped bit anywhere is caught before anything is read.
    private static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        ulong h = 14695981039346656037UL;
        foreach (byte b in bytes) { h ^= b; h *= 1099511628211UL; }
        return h;
    }

    private static string ReadVersion()
    {
        var assembly = typeof(RunRecording).Assembly;
        var text = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? assembly.GetName().Version?.ToString() ?? "0";
        int plus = text.IndexOf('+');
        return plus > 0 ? text[..plus] : text;
    }
}

/// <summary>A recording that cannot be replayed; the message says why, as part of a sentence.</summary>
public sealed class ReplayRefusedException(string reason, bool otherVersion = false) : Exception(reason)
{
    /// <summary>Made by another version of the game (or another replay format), not damaged.</summary>
    public bool OtherVersion { get; } = otherVersion;
}

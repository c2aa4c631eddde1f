using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Reflection;
using System.Security.Cryptography;
using Morvane.Platform.Core;
using Morvane.Platform.Input;
using Morvane.Platform.Replay;

namespace Morvane.Game.Replay;

public enum RunOutcome { Won = 1, Lost = 2 }

/// <summary>Why a recording cannot be replayed.</summary>
public enum RefusalKind
{
    /// <summary>Not a recording of this game at all.</summary>
    Foreign,
    /// <summary>A recording, but damaged (cut short, changed, unreadable inside).</summary>
    Damaged,
    /// <summary>A recording made by another version of the game.</summary>
    OtherVersion,
}

public sealed class RecordingRefused(RefusalKind kind, string message) : Exception(message)
{
    public RefusalKind Kind { get; } = kind;
}

/// <summary>A checkpoint of a run: the level's way had its stop <see cref="Stop"/> done with <see cref="Clock"/> seconds used.</summary>
public readonly record struct Split(int Stop, float Clock);

/// <summary>
/// One run of a level, as kept on disk or handed to someone: which level, character and version, what the engine
/// started with, every frame (the tape, with samples of where the player was), and how it ended. The file is
/// "MVREPLAY", a format number, the length and SHA-256 of what follows, then that: the run, deflated. Reading
/// checks all of it, so a damaged or foreign file is refused, never half-played; a run of another build reads
/// (its path can still be raced) but <see cref="IsThisBuild"/> is false and it is never replayed.
/// </summary>
public sealed class RunRecording
{
    public const string Magic = "MVREPLAY";
    public const int Format = 1;
    public const int HeaderSize = 48;

    /// <summary>The most a recording file may hold; anything larger is not read.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;
    /// <summary>The most a recording may unpack to (a file that unpacks past this is damaged, not a long run).</summary>
    public const int MaxRunBytes = 32 * 1024 * 1024;

    /// <summary>The game's version as people read it ("1.0.0 (commit abc1234def56)").</summary>
    public string GameVersion { get; set; } = ThisVersion;

    /// <summary>What exactly was built: the game's and the engine's compiled code. A run replays only in the build that recorded it.</summary>
    public string Build { get; set; } = ThisBuild;

    public int Level { get; set; }
    /// <summary>0 human, 1 dog.</summary>
    public int Mode { get; set; }
    public int Character { get; set; }
    /// <summary>The first-run tutorial had been seen (the level starts with its intro, not the tutorial).</summary>
    public bool TutorialSeen { get; set; }
    /// <summary>The autopilot played it.</summary>
    public bool ByAutopilot { get; set; }

    public TapeStart Start { get; set; }

    /// <summary>Each action's keys and pad buttons as they were bound (actions the player may move only).</summary>
    public List<(GameAction Action, Key[] Keys, GamepadButton[] Pads)> Bindings { get; } = new();

    public string Language { get; set; } = "en";
    public DateTimeOffset RecordedAt { get; set; }
    /// <summary>Frames a second of the screen it was played on (what the tape's frame times add up to).</summary>
    public float FrameRate { get; set; }

    public RunOutcome Outcome { get; set; }
    /// <summary>Seconds of the level's time used, exactly as the level's clock had it.</summary>
    public float Clock { get; set; }
    /// <summary>Where the player's body stood when the run ended, exactly.</summary>
    public Vector3 FinalPosition { get; set; }

    /// <summary>The objects the player's body was, by path (the person, the bike, the dog…), as the samples name them.</summary>
    public List<string> Figures { get; } = new();
    public List<Split> Splits { get; } = new();

    public int Frames { get; set; }
    public byte[] Tape { get; set; } = Array.Empty<byte>();

    public bool IsThisBuild => Build == ThisBuild;

    public static string ThisVersion { get; } = ReadVersion();
    public static string ThisBuild { get; } = ReadBuild();

    private static string ReadVersion()
    {
        string info = typeof(RunRecording).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? typeof(RunRecording).Assembly.GetName().Version?.ToString() ?? "?";
        int plus = info.IndexOf('+');
        if (plus < 0) return info;
        string commit = info[(plus + 1)..];
        return $"{info[..plus]} (commit {commit[..Math.Min(12, commit.Length)]})";
    }

    // The compiled game and engine decide how a run goes: the same code compiles to the same module ids, any change to new ones.
    private static string ReadBuild()
    {
        Span<byte> ids = stackalloc byte[32];
        typeof(RunRecording).Assembly.ManifestModule.ModuleVersionId.TryWriteBytes(ids);
        typeof(Engine).Assembly.ManifestModule.ModuleVersionId.TryWriteBytes(ids[16..]);
        return Convert.ToHexStringLower(SHA256.HashData(ids)[..6]);
    }

    public string OutcomeText => Outcome == RunOutcome.Won ? "won" : "lost";

    // ---- writing ----

    public byte[] ToBytes()
    {
        var w = new TapeWriter(Tape.Length + 1024);
        w.String(GameVersion);
        w.String(Build);
        w.Varint((ulong)Level);
        w.Varint((ulong)Mode);
        w.Varint((ulong)Character);
        w.Varint((TutorialSeen ? 1UL : 0) | (ByAutopilot ? 2UL : 0));
        w.UInt32((uint)Start.Seed);
        w.Double(Start.FixedCarry);
        w.Float(Start.TimeScale);
        w.Varint((ulong)Bindings.Count);
        foreach (var (action, keys, pads) in Bindings)
        {
            w.Varint((ulong)action);
            w.Varint((ulong)keys.Length);
            foreach (var k in keys) w.Varint((ulong)k);
            w.Varint((ulong)pads.Length);
            foreach (var p in pads) w.Varint((ulong)p);
        }
        w.String(Language);
        w.Signed(RecordedAt.ToUnixTimeSeconds());
        w.Float(FrameRate);
        w.Varint((ulong)Outcome);
        w.Float(Clock);
        w.Float(FinalPosition.X);
        w.Float(FinalPosition.Y);
        w.Float(FinalPosition.Z);
        w.Varint((ulong)Figures.Count);
        foreach (var f in Figures) w.String(f);
        w.Varint((ulong)Splits.Count);
        foreach (var s in Splits)
        {
            w.Varint((ulong)s.Stop);
            w.Float(s.Clock);
        }
        w.Varint((ulong)Frames);
        w.Varint((ulong)Tape.Length);
        w.Bytes(Tape);

        using var packed = new MemoryStream();
        using (var deflate = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) deflate.Write(w.Written);
        int n = (int)packed.Length;
        var file = new byte[HeaderSize + n];
        System.Text.Encoding.ASCII.GetBytes(Magic, file);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(8), Format);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(12), (uint)n);
        packed.GetBuffer().AsSpan(0, n).CopyTo(file.AsSpan(HeaderSize));
        SHA256.HashData(file.AsSpan(HeaderSize, n), file.AsSpan(16, 32));
        return file;
    }

    // ---- reading ----

    /// <summary>Reads a recording; a foreign, damaged or unknown-format file throws <see cref="RecordingRefused"/>.</summary>
    public static RunRecording FromBytes(ReadOnlySpan<byte> file)
    {
        if (file.Length < 8 || !file[..8].SequenceEqual("MVREPLAY"u8))
            throw new RecordingRefused(RefusalKind.Foreign, "not a Morvane run (it does not start as one)");
        if (file.Length < HeaderSize) throw new RecordingRefused(RefusalKind.Damaged, "the file is cut short");
        int format = BinaryPrimitives.ReadUInt16LittleEndian(file[8..]);
        if (format != Format)
            throw new RecordingRefused(RefusalKind.OtherVersion, $"it was recorded by another version of the game (run format {format}; this version reads format {Format})");
        uint n = BinaryPrimitives.ReadUInt32LittleEndian(file[12..]);
        if (n != file.Length - HeaderSize) throw new RecordingRefused(RefusalKind.Damaged, "the file is cut short or has bytes added");
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(file[HeaderSize..], hash);
        if (!hash.SequenceEqual(file.Slice(16, 32))) throw new RecordingRefused(RefusalKind.Damaged, "its checksum does not match (the file was changed or damaged)");
        byte[] run;
        try { run = Inflate(file[HeaderSize..]); }
        catch (InvalidDataException) { throw new RecordingRefused(RefusalKind.Damaged, "its content cannot be unpacked"); }
        try { return Parse(run); }
        catch (TapeFormatException ex) { throw new RecordingRefused(RefusalKind.Damaged, ex.Message); }
    }

    private static byte[] Inflate(ReadOnlySpan<byte> packed)
    {
        using var input = new MemoryStream(packed.ToArray(), writable: false);
        using var deflate = new DeflateStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = deflate.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (output.Length + read > MaxRunBytes) throw new InvalidDataException("too large");
            output.Write(chunk, 0, read);
        }
        return output.ToArray();
    }

    private static RunRecording Parse(byte[] run)
    {
        var r = new TapeReader(run);
        var rec = new RunRecording
        {
            GameVersion = r.String(200),
            Build = r.String(64),
            Level = r.Count(Morvane.Game.State.LevelTable.Count - 1),
            Mode = r.Count(1),
            Character = r.Count(2),
        };
        int flags = r.Count(3);
        rec.TutorialSeen = (flags & 1) != 0;
        rec.ByAutopilot = (flags & 2) != 0;
        int seed = (int)r.UInt32();
        double carry = r.Double();
        float scale = r.Float();
        rec.Start = new TapeStart(seed, carry, scale);
        int actions = r.Count((int)GameAction.Count);
        for (int i = 0; i < actions; i++)
        {
            var action = (GameAction)r.Count((int)GameAction.Count - 1);
            var keys = new Key[r.Count(ActionBindings.MaxKeys)];
            for (int k = 0; k < keys.Length; k++) keys[k] = (Key)r.Count((int)Key.Count - 1);
            var pads = new GamepadButton[r.Count(ActionBindings.MaxPads)];
            for (int p = 0; p < pads.Length; p++) pads[p] = (GamepadButton)r.Count((int)GamepadButton.Count - 1);
            rec.Bindings.Add((action, keys, pads));
        }
        rec.Language = r.String(16);
        rec.RecordedAt = DateTimeOffset.FromUnixTimeSeconds(Math.Clamp(r.Signed(), -62135596800L, 253402300799L));
        rec.FrameRate = r.Float();
        int outcome = r.Count(2);
        if (outcome == 0) throw new TapeFormatException("the run has no outcome");
        rec.Outcome = (RunOutcome)outcome;
        rec.Clock = r.Float();
        rec.FinalPosition = new Vector3(r.Float(), r.Float(), r.Float());
        if (!float.IsFinite(rec.Clock) || rec.Clock < 0) throw new TapeFormatException("the run's time is out of range");
        int figures = r.Count(64);
        for (int i = 0; i < figures; i++) rec.Figures.Add(r.String(512));
        int splits = r.Count(1024);
        for (int i = 0; i < splits; i++) rec.Splits.Add(new Split(r.Count(4096), r.Float()));
        rec.Frames = r.Count(MaxRunBytes);
        int tape = r.Count(r.Left);
        rec.Tape = r.Bytes(tape).ToArray();
        if (!r.AtEnd) throw new TapeFormatException("the run goes on past its end");
        return rec;
    }

    // ---- what the run used ----

    /// <summary>Keeps the bindings of <paramref name="bindings"/> (the actions a player may move).</summary>
    public void KeepBindings(ActionBindings bindings)
    {
        Bindings.Clear();
        for (var a = GameAction.None + 1; a < GameAction.Count; a++)
            if (ActionBindings.IsRemappable(a)) Bindings.Add((a, bindings.Keys(a).ToArray(), bindings.Pads(a).ToArray()));
    }

    /// <summary>Binds every action as the run had it.</summary>
    public void ApplyBindings(ActionBindings bindings)
    {
        bindings.Reset();
        foreach (var (action, keys, pads) in Bindings)
        {
            if (keys.Length > 0) bindings.SetKeys(action, keys);
            bindings.SetPads(action, pads);
        }
    }

    /// <summary>Ids of the paths the samples name: a new figure is added to the table.</summary>
    public int FigureIndex(string path)
    {
        int i = Figures.IndexOf(path);
        if (i >= 0) return i;
        Figures.Add(path);
        return Figures.Count - 1;
    }
}

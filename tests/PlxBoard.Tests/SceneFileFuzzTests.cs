using System.Buffers.Binary;
using System.Diagnostics;
using System.Numerics;
using BaseLibrary;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>
/// Seeded damaged scene files: truncated, bit-flipped, with ints replaced by edge values, pieces cut out or
/// doubled, most of them with the length and checksum made right again so that the table reads and the rows
/// themselves are tried. None may crash or hang; a refused file leaves the board exactly as it was.
/// PLX_SCENE_FUZZ_CASES sets the number of files (100,000 by default; the soak runs 1,000,000).
/// </summary>
public sealed class SceneFileFuzzTests : BoardFixture, IDisposable
{
    private const int DefaultCases = 100_000;
    private const int Seed = 20190220;

    // in memory where the system has a memory folder: a file per case on a disk would take most of the time
    private readonly string m_strDir = Directory.Exists("/dev/shm")
        ? Directory.CreateDirectory(Path.Combine("/dev/shm", "plx-scene-fuzz-" + Guid.NewGuid().ToString("N"))).FullName
        : Directory.CreateTempSubdirectory("plx-scene-fuzz").FullName;

    private readonly LogLevel m_consoleLevel = EngineConsole.ConsoleLevel;
    private int m_nRefusalLines;

    public SceneFileFuzzTests()
    {
        // the refusals' log lines are counted, not printed
        EngineConsole.ConsoleLevel = (LogLevel)(LogLevel.Error + 1);
        EngineConsole.LineWritten += OnLine;
    }

    private void OnLine(string _strLine)
    {
        if (_strLine.Contains("scene not opened from", StringComparison.Ordinal))
            m_nRefusalLines++;
    }

    public void Dispose()
    {
        EngineConsole.LineWritten -= OnLine;
        EngineConsole.ConsoleLevel = m_consoleLevel;
        Directory.Delete(m_strDir, recursive: true);
    }

    private static int Cases() =>
        int.TryParse(Environment.GetEnvironmentVariable("PLX_SCENE_FUZZ_CASES"), out var n) && n > 0 ? n : DefaultCases;

    [Fact]
    public void Damaged_files_never_crash_and_a_refused_one_changes_nothing()
    {
        var corpus = Corpus();
        var path = Path.Combine(m_strDir, "fuzz.scene");
        var rng = new Random(Seed);
        var cases = Cases();
        var (loaded, refused) = (0, 0);
        var slowest = TimeSpan.Zero;
        var clock = new Stopwatch();
        var board = SceneState.Snapshot();
        for (var i = 0; i < cases; i++)
        {
            var bytes = Mutate(corpus[rng.Next(corpus.Count)], rng);
            File.WriteAllBytes(path, bytes);
            clock.Restart();
            var result = Scene.FileLoad(path);
            clock.Stop();
            if (clock.Elapsed > slowest)
                slowest = clock.Elapsed;
            if (result == 1)
            {
                loaded++;
                board = SceneState.Snapshot();
                continue;
            }
            refused++;
            var after = SceneState.Snapshot();
            if (after != board)
                Assert.Fail($"case {i} (seed {Seed}) was refused but changed the board");
        }
        Assert.True(slowest < TimeSpan.FromSeconds(1), $"one load took {slowest}");
        Assert.Equal(refused, m_nRefusalLines);
        // both roads were taken many times
        Assert.True(loaded > cases / 20 && refused > cases / 20, $"{loaded} loaded, {refused} refused");
    }

    /// <summary>Three boards saved by the board: lines with their points, texts, names, holders, the view and the pitch.</summary>
    private List<byte[]> Corpus()
    {
        var files = new List<byte[]>();
        for (var k = 0; k < 3; k++)
        {
            AppState.Reset();
            var rng = new Random(k);
            var ids = new List<int>();
            for (var p = 0; p < 2 + 5 * k; p++)
                ids.Add(Player(new Vector3(rng.Next(-50, 50) + 0.25f, 0, rng.Next(-30, 30)), 0, p % 2 == 0 ? Scene.SceneType.PlayerHome : Scene.SceneType.PlayerAway));
            for (var s = 1; s <= k + 1; s++)
                foreach (var id in ids)
                    Place(id, new Vector3(rng.Next(-50, 50), 0, rng.Next(-30, 30) - 0.5f), s);
            Scene.TimeTableCtrInfoSetName(ids[0], "Kim");
            Table[0][0].strMsg = "go";
            Table[^1][^1].bHighlighted = true;
            Table[1][0].nBall = 1;
            var line = Scene.TimeTableCreate(Vector3.Zero, (int)Scene.SceneType.Line, 0, 0);
            Table[0].Find(e => e.nID == line)!.av3PosEx = [new(1, 0, 2), new(3, 0, 4)];
            Scene.TimeTableStepCurSet(k);
            var path = Path.Combine(m_strDir, $"corpus{k}.scene");
            Assert.Equal(1, Scene.FileSave(path));
            files.Add(File.ReadAllBytes(path));
        }
        AppState.Reset();
        return files;
    }

    private static readonly int[] s_aEdge = [0, 1, -1, 2, 3, 12, 13, 1001, 1_000_000, 1_000_001, int.MaxValue, int.MinValue, 0x7FC00000];

    private static byte[] Mutate(byte[] _file, Random _r)
    {
        var payload = _file.AsSpan(12, _file.Length - 16).ToArray();
        switch (_r.Next(10))
        {
            case 0:
                return _file[.._r.Next(_file.Length)];
            case 1:
            {
                var raw = (byte[])_file.Clone();
                raw[_r.Next(raw.Length)] ^= (byte)(1 << _r.Next(8));
                return raw;
            }
            case 2:
            case 3:
                for (var n = _r.Next(1, 4); n > 0; n--)
                    payload[_r.Next(payload.Length)] ^= (byte)(1 << _r.Next(8));
                break;
            case 4:
            case 5:
            case 6:
                for (var n = _r.Next(1, 3); n > 0; n--)
                    BinaryPrimitives.WriteInt32LittleEndian(payload.AsSpan(_r.Next(payload.Length / 4) * 4), s_aEdge[_r.Next(s_aEdge.Length)]);
                break;
            case 7:
                payload = payload[.._r.Next(payload.Length)];
                break;
            default:
            {
                // a piece cut out or doubled
                var at = _r.Next(payload.Length);
                var len = Math.Min(_r.Next(1, 64), payload.Length - at);
                payload = _r.Next(2) == 0
                    ? [.. payload.AsSpan(0, at), .. payload.AsSpan(at + len)]
                    : [.. payload.AsSpan(0, at + len), .. payload.AsSpan(at)];
                break;
            }
        }
        return Framed(_file, payload);
    }

    /// <summary>The payload behind the file's own magic and version, with its length and checksum.</summary>
    private static byte[] Framed(byte[] _file, byte[] _payload)
    {
        var f = new byte[16 + _payload.Length];
        _file.AsSpan(0, 8).CopyTo(f);
        BinaryPrimitives.WriteUInt32LittleEndian(f.AsSpan(8), (uint)_payload.Length);
        _payload.CopyTo(f, 12);
        BinaryPrimitives.WriteUInt32LittleEndian(f.AsSpan(12 + _payload.Length), Crc32(_payload));
        return f;
    }

    private static readonly uint[] s_aCrc = [.. Enumerable.Range(0, 256).Select(i =>
    {
        var c = (uint)i;
        for (var k = 0; k < 8; k++)
            c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    })];

    /// <summary>CRC-32 (IEEE, reflected), the table file's checksum.</summary>
    private static uint Crc32(ReadOnlySpan<byte> _data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in _data)
            c = s_aCrc[(c ^ b) & 0xFF] ^ (c >> 8);
        return ~c;
    }
}

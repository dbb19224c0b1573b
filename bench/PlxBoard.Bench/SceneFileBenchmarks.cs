/*
 * Measures writing and reading a scene file, using one board built in static state and one file in
 * a temporary folder.
 */
using BenchmarkDotNet.Attributes;
using PlxBoard;

namespace PlxBoard.Bench;

/// <summary>Save and load of a scene file of 22 players over 60 frames, together and each alone.</summary>
[MemoryDiagnoser]
public class SceneFileBenchmarks
{
    private string m_strDir = "";
    private string m_strPath = "";

    [GlobalSetup]
    public void Setup()
    {
        m_strDir = Directory.CreateTempSubdirectory("plx-bench-scene").FullName;
        m_strPath = Path.Combine(m_strDir, "board.scene");
        // The board lives in static state, so it is cleared before the new one is built.
        AppState.Reset();
        DragBoard.Build(22, 60, 0);
        // Besides checking that saving works, this writes the file that Load needs when it runs
        // without Save.
        if (Scene.FileSave(m_strPath) != 1)
            throw new InvalidOperationException("the board was not saved");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(m_strDir, recursive: true);

    /// <summary>
    /// Returning the sum uses both results, so neither call can be optimised away.
    /// </summary>
    [Benchmark]
    public int SaveAndLoad() => Scene.FileSave(m_strPath) + Scene.FileLoad(m_strPath);

    [Benchmark]
    public int Save() => Scene.FileSave(m_strPath);

    [Benchmark]
    public int Load() => Scene.FileLoad(m_strPath);
}

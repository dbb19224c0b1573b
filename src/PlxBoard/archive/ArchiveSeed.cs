using System.Numerics;
using Host;
using Microsoft.AspNetCore.Identity;
using Microsoft.Extensions.DependencyInjection;
using PlxArchive;
using PlxArchive.Storage;

namespace PlxBoard;

/// <summary>
/// The example plays an empty archive starts with: three real boards (players, ball and frames) built with the board
/// model, written with the scene writer and checked with the scene reader, each with a 64 px JPEG drawn from its
/// first frame, all published by the seed user. That user has no password, so nobody can sign in as it. An archive
/// that has the seed user or any scene is never seeded again.
/// </summary>
public static class ArchiveSeed
{
    public const string SeedUser = "plxboard-examples";
    public const int Side = 64;

    /// <summary>One example: its listing and its board, a list of frames of (id, x, z) and the holder per frame.</summary>
    public sealed record Play(string strTitle, string strHome, string strAway, string strDate, string strGoalTeam, int nHomeScore,
        (int nID, Scene.SceneType type, int nNumber)[] aPlayers, (int nID, float fX, float fZ)[][] aFrames, int[] anHolder);

    public static readonly Play[] ms_aPlays =
    [
        new("Counter-attack down the right", "Lions", "Tigers", "2019-03-14 18:30:00", "home", 2,
            [(1001, Scene.SceneType.PlayerHome, 4), (1002, Scene.SceneType.PlayerHome, 8), (1003, Scene.SceneType.PlayerHome, 7),
             (1004, Scene.SceneType.PlayerHome, 9), (1005, Scene.SceneType.PlayerAway, 5), (1006, Scene.SceneType.PlayerAway, 3)],
            [
                [(1001, -30, 0), (1002, -18, 8), (1003, -12, -20), (1004, -6, 4), (1005, -10, 2), (1006, -4, -12)],
                [(1001, -26, 0), (1002, -4, 6), (1003, 8, -24), (1004, 10, 2), (1005, 0, 0), (1006, 6, -14)],
                [(1001, -20, 2), (1002, 12, 4), (1003, 30, -22), (1004, 28, 0), (1005, 18, -2), (1006, 22, -16)],
                [(1001, -14, 2), (1002, 22, 6), (1003, 40, -14), (1004, 44, 0), (1005, 34, -4), (1006, 38, -10)],
            ],
            [1001, 1002, 1003, 1004]),
        new("Corner routine to the near post", "Eagles", "Wolves", "2020-09-05 15:00:00", "away", 1,
            [(1001, Scene.SceneType.PlayerAway, 10), (1002, Scene.SceneType.PlayerAway, 5), (1003, Scene.SceneType.PlayerAway, 9),
             (1004, Scene.SceneType.PlayerHome, 1), (1005, Scene.SceneType.PlayerHome, 4), (1006, Scene.SceneType.PlayerHome, 6)],
            [
                [(1001, 52, 33), (1002, 38, 6), (1003, 40, -6), (1004, 51, 0), (1005, 46, 4), (1006, 45, -4)],
                [(1001, 52, 33), (1002, 48, 5), (1003, 42, 0), (1004, 51, 0), (1005, 47, 5), (1006, 44, -2)],
                [(1001, 50, 30), (1002, 48, 5), (1003, 44, 2), (1004, 51, 1), (1005, 47, 4), (1006, 45, 1)],
            ],
            [1001, 1002, 1003]),
        new("Pressing trap on the touchline", "Falcons", "Bears", "2021-04-22 20:45:00", "home", 3,
            [(1001, Scene.SceneType.PlayerHome, 6), (1002, Scene.SceneType.PlayerHome, 8), (1003, Scene.SceneType.PlayerHome, 11),
             (1004, Scene.SceneType.PlayerAway, 2), (1005, Scene.SceneType.PlayerAway, 4), (1006, Scene.SceneType.PlayerAway, 8)],
            [
                [(1001, 0, 10), (1002, 6, -6), (1003, 14, 20), (1004, -8, 28), (1005, -16, 6), (1006, -4, 14)],
                [(1001, -4, 18), (1002, 0, 4), (1003, 6, 28), (1004, -8, 30), (1005, -16, 6), (1006, -4, 18)],
                [(1001, -6, 26), (1002, -4, 16), (1003, -2, 31), (1004, -7, 30), (1005, -16, 8), (1006, -6, 22)],
            ],
            [1005, 1004, 1001]),
    ];

    /// <summary>Seeds the archive behind these services when it is empty; false when it was seeded before or has scenes.</summary>
    public static async Task<bool> SeedAsync(IServiceProvider _services)
    {
        using var scope = _services.CreateScope();
        var users = scope.ServiceProvider.GetRequiredService<UserManager<ArchiveUser>>();
        var scenes = scope.ServiceProvider.GetRequiredService<SceneStore>();
        var files = scope.ServiceProvider.GetRequiredService<FileStore>();
        if (await users.FindByNameAsync(SeedUser) is not null || (await scenes.LatestAsync(Cursor.Start, 1, null)).Count > 0)
            return false;
        var user = new ArchiveUser { UserName = SeedUser };
        var made = await users.CreateAsync(user);
        if (!made.Succeeded)
            throw new InvalidOperationException("the seed user was refused: " + string.Join("; ", made.Errors.Select(e => e.Description)));
        foreach (var play in ms_aPlays)
        {
            var incoming = files.IncomingFile();
            try
            {
                if (!SceneWrite(play, incoming))
                    throw new InvalidOperationException($"the example '{play.strTitle}' was not written");
                if (SceneCheck.Problem(incoming) is { } problem)
                    throw new InvalidOperationException($"the example '{play.strTitle}' does not read back: {problem}");
                var path = files.Publish(incoming, Imaging.EncodeJpeg(Thumbnail(play), 85));
                await scenes.AddAsync(user.Id, new SceneMeta(play.strTitle, play.strHome, play.strAway, play.strDate, play.strGoalTeam, play.nHomeScore), path);
            }
            finally
            {
                File.Delete(incoming);
            }
        }
        return true;
    }

    /// <summary>The play as a board: the ball and the players, one step per frame, the ball with its holder.</summary>
    public static (List<CtrInfo> Objects, List<List<CtrPoint>> Table) Board(Play _play)
    {
        var objects = new List<CtrInfo> { new() { nID = Scene.BallID, nType = (int)Scene.SceneType.Ball } };
        foreach (var (id, type, number) in _play.aPlayers)
            objects.Add(new CtrInfo { nID = id, nType = (int)type, nBacknumber = number });
        var table = new List<List<CtrPoint>>();
        for (var s = 0; s < _play.aFrames.Length; s++)
        {
            var step = new List<CtrPoint>();
            var holder = _play.anHolder[s];
            foreach (var (id, x, z) in _play.aFrames[s])
            {
                step.Add(new CtrPoint { nID = id, v3Pos = new Vector3(x, 0, z), nBall = id == holder ? 1 : 0 });
                if (id == holder)
                    step.Add(new CtrPoint { nID = Scene.BallID, v3Pos = new Vector3(x, 0, z), nBall = 1 });
            }
            table.Add(step);
        }
        return (objects, table);
    }

    private static bool SceneWrite(Play _play, string _strFile)
    {
        var (objects, table) = Board(_play);
        var t = StateDStructure.create();
        try
        {
            return SceneFile.Write(t, objects, table, [[], []]) && t.save(Path.GetFullPath(_strFile));
        }
        finally
        {
            t.delete();
        }
    }

    /// <summary>The first frame from above: the pitch with its halfway line, the players as dots in team colours, the ball white.</summary>
    public static Image Thumbnail(Play _play)
    {
        var img = new Image(Side, Side);
        img.Fill(new Color(0.16f, 0.45f, 0.2f, 1));
        var line = new Color(0.9f, 0.95f, 0.9f, 1);
        // the pitch fills the width: 105 m over 64 px, 68 m over about 41 px, centred
        const float scale = Side / 110f;
        int Px(float _fX) => Math.Clamp((int)MathF.Round(Side / 2f + _fX * scale), 0, Side - 1);
        int Py(float _fZ) => Math.Clamp((int)MathF.Round(Side / 2f - _fZ * scale), 0, Side - 1);
        for (var x = Px(-52.5f); x <= Px(52.5f); x++)
        {
            img.SetPixel(x, Py(34), line);
            img.SetPixel(x, Py(-34), line);
        }
        for (var y = Py(34); y <= Py(-34); y++)
        {
            img.SetPixel(Px(-52.5f), y, line);
            img.SetPixel(Px(52.5f), y, line);
            img.SetPixel(Px(0), y, line);
        }
        var types = _play.aPlayers.ToDictionary(p => p.nID, p => p.type);
        foreach (var (id, x, z) in _play.aFrames[0])
            Dot(img, Px(x), Py(z), types[id] == Scene.SceneType.PlayerHome ? new Color(0.86f, 0.15f, 0.15f, 1) : new Color(0.2f, 0.4f, 0.95f, 1), 2);
        var holder = _play.aFrames[0].Single(f => f.nID == _play.anHolder[0]);
        Dot(img, Px(holder.fX) + 2, Py(holder.fZ) - 2, new Color(1, 1, 1, 1), 1);
        return img;
    }

    private static void Dot(Image _img, int _nX, int _nY, Color _c, int _nRadius)
    {
        for (var dy = -_nRadius; dy <= _nRadius; dy++)
            for (var dx = -_nRadius; dx <= _nRadius; dx++)
                if (dx * dx + dy * dy <= _nRadius * _nRadius + 1)
                    _img.SetPixel(Math.Clamp(_nX + dx, 0, Side - 1), Math.Clamp(_nY + dy, 0, Side - 1), _c);
    }
}

namespace PlxBoard;

// Shirt-number pools (free numbers per team, the first handed out next) and object ids.
public sealed partial class Scene
{
    private static List<int>? Pool(int _nTeam) => _nTeam is 0 or 1 ? ms_astlVCurBackNum[_nTeam] : null;

    /// <summary>Hands out the team's next free number; 0 for a bad team or an empty pool.</summary>
    public static int BackNumCreate(int _nTeam)
    {
        if (Pool(_nTeam) is not { } pool)
            return 0;
        ms_bTimeTableUpdate = true;
        if (pool.Count == 0)
            return 0;
        var n = pool[0];
        pool.RemoveAt(0);
        return n;
    }

    /// <summary>Gives a number back to the front of the pool, so it is handed out next.</summary>
    public static void BackNumReturn(int _nTeam, int _nNumber)
    {
        if (Pool(_nTeam) is not { } pool || pool.Contains(_nNumber))
            return;
        pool.Insert(0, _nNumber);
        ms_bTimeTableUpdate = true;
    }

    public static void BackNumTake(int _nTeam, int _nNumber)
    {
        if (Pool(_nTeam) is not { } pool)
            return;
        pool.Remove(_nNumber);
        ms_bTimeTableUpdate = true;
    }

    /// <summary>1 + the number's position in the pool; −1 when it is not there.</summary>
    public static int BackNumIs(int _nTeam, int _nBackNum)
    {
        if (Pool(_nTeam) is not { } pool)
            return -1;
        var i = pool.IndexOf(_nBackNum);
        return i < 0 ? -1 : i + 1;
    }

    /// <summary>Id of the first player of the team wearing the number; −1 when none.</summary>
    public static int BackNumGetPlayer(int _nTeam, int _nBackNum)
    {
        var type = (int)SceneType.PlayerHome + _nTeam;
        foreach (var info in ms_stlVCtrInfo)
            if (info.nType == type && info.nBacknumber == _nBackNum)
                return info.nID;
        return -1;
    }

    /// <summary>Tops each pool up with the lowest numbers that neither the pool nor the team's players hold.</summary>
    public static void BackNumReset()
    {
        for (var t = 0; t < 2; t++)
        {
            var pool = ms_astlVCurBackNum[t];
            var missing = ms_nNumOfTeam - pool.Count - TimeTablePlayerCount(t);
            var n = 1;
            for (var i = 0; i < missing; i++)
            {
                while (BackNumIs(t, n) != -1 || BackNumGetPlayer(t, n) != -1)
                    n++;
                pool.Add(n);
                n++;
            }
        }
    }

    public static int IDGetNew() => ++ms_nObjectSerial;

    public static void IDUpdate(int _nID)
    {
        if (_nID >= ms_nObjectSerial)
            ms_nObjectSerial = _nID + 1;
    }
}

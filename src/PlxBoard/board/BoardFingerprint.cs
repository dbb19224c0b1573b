namespace PlxBoard;

/// <summary>
/// A 64-bit hash of the board's authored layer (objects, names, every step's entries with their texts and
/// points, the pitch size, the teams' own formations): two boards that would save alike hash alike. The view, the selection and the play
/// clock are left out, so looking around changes nothing. Computing it allocates nothing.
/// </summary>
public static class BoardFingerprint
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static ulong Compute()
    {
        var h = Offset;
        var infos = Scene.ms_stlVCtrInfo;
        Add(ref h, infos.Count);
        for (var i = 0; i < infos.Count; i++)
        {
            var info = infos[i];
            Add(ref h, info.nID);
            Add(ref h, info.nType);
            Add(ref h, info.nModel);
            Add(ref h, info.nBacknumber);
            Add(ref h, info.nTimeStepFirst);
            Add(ref h, info.strName);
        }
        var table = Scene.ms_stlVstlVtimeTable;
        Add(ref h, table.Count);
        for (var s = 0; s < table.Count; s++)
        {
            var step = table[s];
            Add(ref h, step.Count);
            for (var j = 0; j < step.Count; j++)
            {
                var e = step[j];
                Add(ref h, e.nID);
                Add(ref h, e.nType);
                Add(ref h, e.nBall);
                Add(ref h, e.v3Pos.X);
                Add(ref h, e.v3Pos.Z);
                Add(ref h, (e.bHighlighted ? 1 : 0) | (e.bShowInfo ? 2 : 0));
                Add(ref h, e.strMsg);
                var ex = e.av3PosEx;
                Add(ref h, ex?.Length ?? -1);
                if (ex is null)
                    continue;
                for (var k = 0; k < ex.Length; k++)
                {
                    Add(ref h, ex[k].X);
                    Add(ref h, ex[k].Z);
                }
            }
        }
        Add(ref h, Scene.ms_fPitchLength);
        Add(ref h, Scene.ms_fPitchWidth);
        foreach (var own in Formation.ms_aOwn)
        {
            Add(ref h, own?.Count ?? -1);
            if (own is null)
                continue;
            foreach (var slot in own.m_av2Slots)
            {
                Add(ref h, slot.X);
                Add(ref h, slot.Y);
            }
        }
        return h;
    }

    private static void Add(ref ulong _h, int _n)
    {
        for (var i = 0; i < 4; i++)
        {
            _h ^= (byte)(_n >> (8 * i));
            _h *= Prime;
        }
    }

    private static void Add(ref ulong _h, float _f) => Add(ref _h, BitConverter.SingleToInt32Bits(_f));

    /// <summary>A text, its length first, so that null, "" and neighbouring texts all differ.</summary>
    private static void Add(ref ulong _h, string? _str)
    {
        Add(ref _h, _str?.Length ?? -1);
        if (_str is null)
            return;
        foreach (var c in _str)
            Add(ref _h, c);
    }
}

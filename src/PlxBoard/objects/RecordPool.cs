namespace PlxBoard;

/// <summary>
/// Records a track made itself, handed out again after the track was cleared: the rebuild refills every
/// track from the timetable, and would otherwise make each record anew.
/// </summary>
public sealed class RecordPool<T> where T : class, new()
{
    private readonly List<T> m_stlVMade = [];
    private int m_nUsed;

    /// <summary>A record not in use since the last <see cref="Reset"/>; the caller sets every field.</summary>
    public T Take()
    {
        if (m_nUsed == m_stlVMade.Count)
            m_stlVMade.Add(new T());
        return m_stlVMade[m_nUsed++];
    }

    /// <summary>Every record is free again: the track holds none of them any more.</summary>
    public void Reset() => m_nUsed = 0;

    /// <summary>A record that leaves the track for someone else to keep is never handed out again.</summary>
    public void Release(T _record)
    {
        var i = m_stlVMade.IndexOf(_record);
        if (i < 0)
            return;
        m_stlVMade.RemoveAt(i);
        if (i < m_nUsed)
            m_nUsed--;
    }
}

using Host;
using Host.UI;

namespace PlxBoard;

/// <summary>
/// One list of a tab: the rows shown, the rows received and not yet shown, and its recycling scroll list. It feeds
/// its own scroll list, so every list keeps showing its own rows while another is selected.
/// </summary>
public sealed class ArchiveTapList(RecyclingList? _archiveEnhanced, float _fRowScale) : IListDataSource
{
    public readonly List<ArchiveListData> listArchiveListDatas = [];
    public readonly List<ArchiveListData> listArchiveListReserved = [];
    public readonly RecyclingList? archiveEnhanced = _archiveEnhanced;

    /// <summary>Row heights for the scroll list by kind.</summary>
    public static float RowHeight(ArchiveListType _type) => _type == ArchiveListType.Text_N_Button ? 270 : 150;

    public int GetRowCount() => listArchiveListDatas.Count;

    public float GetRowHeight(int index) => RowHeight(listArchiveListDatas[index].archiveListType) * _fRowScale;

    public void FillRow(Node view, int index) => view.GetComponent<ArchiveListGridEntity>()?.Show(listArchiveListDatas[index]);

    public void Show(bool _bShow) => archiveEnhanced?.Node.SetActive(_bShow);
}

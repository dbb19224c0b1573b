namespace Host.UI;

/// <summary>Feeds a <see cref="RecyclingList"/>: how many rows, how high each is, and what a row view shows.</summary>
public interface IListDataSource
{
    int GetRowCount();

    /// <summary>Height of row <paramref name="index"/> in canvas units.</summary>
    float GetRowHeight(int index);

    /// <summary>Fills a view (a copy of the list's template, possibly used before for another row) for row <paramref name="index"/>.</summary>
    void FillRow(Node view, int index);
}

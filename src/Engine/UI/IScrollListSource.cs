namespace Knotwick.Engine;

/// <summary>What a <see cref="ScrollList"/> asks of whoever fills it.</summary>
public interface IScrollListSource
{
    int GetNumberOfCells(ScrollList list);
    /// <summary>Extent of a cell along the scroll direction, in canvas units.</summary>
    float GetCellViewSize(ScrollList list, int dataIndex);
    /// <summary>
    /// The view for a cell, got from <see cref="ScrollList.GetCellView(Entity)"/> (reused or new) and filled in.
    /// The list does not wrap around, so the cell index equals the data index.
    /// </summary>
    Entity GetCellView(ScrollList list, int dataIndex, int cellIndex);
}

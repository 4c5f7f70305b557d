namespace Knotwick.Game;

/// <summary>A row of the level list: its level cells, left to right.</summary>
public class LevelRowCellView : CellViewBase
{
    public List<LevelCellView?> rowCellViews = new();

    /// <summary>Row r shows levels r × n + 1 … r × n + n (n cells to a row); a cell past the last level hides.</summary>
    public override void SetData(IReadOnlyList<Data> entries, int index)
    {
        base.SetData(entries, index);
        int n = rowCellViews.Count;
        for (int i = 0; i < n; i++)
        {
            var cell = rowCellViews[i];
            if (cell is not null && !cell.IsRemoved) cell.SetData(entries, index * n + i + 1);
        }
    }
}

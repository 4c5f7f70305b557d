namespace Knotwick.Game;

/// <summary>A row of three level cells; <see cref="idRow"/> counts from 1.</summary>
public class RowData : Data
{
    public int idRow;
}

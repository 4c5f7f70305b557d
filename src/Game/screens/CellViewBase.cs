using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>What the level list's row and footer cells share: the entry list and the starting index they were given.</summary>
public class CellViewBase : Component
{
    [NotSerialized] public IReadOnlyList<Data>? data;
    [NotSerialized] public int startingIndex;

    public virtual void SetData(IReadOnlyList<Data> entries, int index)
    {
        data = entries;
        startingIndex = index;
    }
}

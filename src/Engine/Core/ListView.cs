using System.Collections;

namespace Knotwick.Engine;

/// <summary>
/// A read-only view of a list whose <c>foreach</c> takes the list's own struct enumerator, so walking the
/// children or components of an entity every frame allocates nothing (an interface would box the enumerator).
/// </summary>
public readonly struct ListView<T> : IReadOnlyList<T>
{
    private readonly List<T> _list;

    internal ListView(List<T> list) => _list = list;

    public int Count => _list.Count;
    public T this[int index] => _list[index];
    public List<T>.Enumerator GetEnumerator() => _list.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _list.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();
}

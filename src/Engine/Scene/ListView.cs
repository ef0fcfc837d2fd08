using System.Collections;

namespace TinyGarage.Engine;

/// <summary>
/// A read-only view of a list whose <c>foreach</c> allocates nothing (a struct enumerator), for the lists walked every
/// frame: an object's components and a transform's children. LINQ over it works as over any read-only list.
/// </summary>
public readonly struct ListView<T> : IReadOnlyList<T>
{
    private readonly List<T> _list;

    internal ListView(List<T> list) { _list = list; }

    public int Count => _list.Count;
    public T this[int index] => _list[index];

    public List<T>.Enumerator GetEnumerator() => _list.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _list.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();
}

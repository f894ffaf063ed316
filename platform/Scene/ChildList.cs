using System.Collections;

namespace Platform;

/// <summary>A node's children in sibling (draw) order. A struct so that foreach allocates nothing.</summary>
public readonly struct ChildList : IReadOnlyList<Node>
{
    private readonly List<Node> _list;

    internal ChildList(List<Node> list) => _list = list;

    public int Count => _list.Count;
    public Node this[int index] => _list[index];
    public List<Node>.Enumerator GetEnumerator() => _list.GetEnumerator();
    IEnumerator<Node> IEnumerable<Node>.GetEnumerator() => _list.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();
}

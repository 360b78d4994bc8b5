using System.Collections;

namespace Beamstride.Engine.Core;

/// <summary>
/// A read-only view of an engine-owned list whose <c>foreach</c> allocates nothing, so hot paths can
/// walk children, components and draw lists every frame. Do not keep it across frames while the
/// owner may change the list.
/// </summary>
public readonly struct ReadOnlyItems<T> : IReadOnlyList<T>
{
    private readonly List<T> _items;

    internal ReadOnlyItems(List<T> items)
    {
        _items = items;
    }

    public int Count => _items?.Count ?? 0;

    public T this[int index] => _items[index];

    public List<T>.Enumerator GetEnumerator() => (_items ?? []).GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

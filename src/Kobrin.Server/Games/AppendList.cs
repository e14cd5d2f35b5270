using System.Collections;
using System.Runtime.CompilerServices;

namespace Kobrin.Server.Games;

/// <summary>
/// An immutable list that grows at its end in constant time: a list made by <see cref="Add"/> shares the array
/// of the list it came from and sees one more of its items. A game appends a selection per message and reads
/// its selections several times per message; a balanced tree (ImmutableList) made every read a walk of nodes
/// and was the largest cost of a selection on the server. Appending twice to the same list (a game going on
/// from an older state after a failed store) copies the array, so no list ever sees another's items.
/// </summary>
[CollectionBuilder(typeof(AppendList), nameof(AppendList.Create))]
public sealed class AppendList<T> : IReadOnlyList<T>
{
    public static readonly AppendList<T> Empty = new(new Store([]), 0);

    private readonly Store _store;

    private AppendList(Store store, int count)
    {
        _store = store;
        Count = count;
    }

    public int Count { get; }

    public T this[int index] => (uint)index < (uint)Count ? _store.Items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public ReadOnlySpan<T> AsSpan() => _store.Items.AsSpan(0, Count);

    public AppendList<T> Add(T item) => AddRange([item]);

    public AppendList<T> AddRange(ReadOnlySpan<T> items)
    {
        if (items.IsEmpty)
            return this;
        var count = Count + items.Length;
        // Only the list that ends where the array is filled may take the room after it.
        if (count <= _store.Items.Length && Interlocked.CompareExchange(ref _store.Used, count, Count) == Count)
        {
            items.CopyTo(_store.Items.AsSpan(Count));
            return new AppendList<T>(_store, count);
        }
        var grown = new T[Math.Max(count, Math.Max(8, 2 * Count))];
        AsSpan().CopyTo(grown);
        items.CopyTo(grown.AsSpan(Count));
        return new AppendList<T>(new Store(grown) { Used = count }, count);
    }

    public AppendList<T> AddRange(IEnumerable<T> items) => AddRange(items is T[] array ? array : [.. items]);

    public ReadOnlySpan<T>.Enumerator GetEnumerator() => AsSpan().GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator()
    {
        for (var i = 0; i < Count; i++)
            yield return _store.Items[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => ((IEnumerable<T>)this).GetEnumerator();

    private sealed class Store(T[] items)
    {
        public readonly T[] Items = items;

        /// <summary>How much of the array some list has taken.</summary>
        public int Used;
    }
}

/// <summary>Builds an <see cref="AppendList{T}"/> from a collection expression.</summary>
public static class AppendList
{
    public static AppendList<T> Create<T>(ReadOnlySpan<T> items) => AppendList<T>.Empty.AddRange(items);
}

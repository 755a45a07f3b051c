using System.Collections;

namespace Bramlot.Engine.Input;

/// <summary>
/// The pointers of one frame. A list that is refilled in place every frame, with a struct
/// enumerator so that a <c>foreach</c> over it allocates nothing.
/// </summary>
public sealed class PointerList : IReadOnlyList<PointerState>
{
    private PointerState[] items = new PointerState[4];

    /// <inheritdoc />
    public int Count { get; private set; }

    /// <inheritdoc />
    public PointerState this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)Count, nameof(index));
            return items[index];
        }
    }

    /// <summary>Finds the pointer with <paramref name="id"/> in this frame.</summary>
    public bool TryGet(int id, out PointerState pointer)
    {
        for (var i = 0; i < Count; i++)
        {
            if (items[i].Id == id)
            {
                pointer = items[i];
                return true;
            }
        }

        pointer = default;
        return false;
    }

    /// <summary>Returns an enumerator that allocates nothing.</summary>
    public Enumerator GetEnumerator() => new(this);

    IEnumerator<PointerState> IEnumerable<PointerState>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    internal void Clear() => Count = 0;

    internal void Add(PointerState pointer)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        items[Count++] = pointer;
    }

    /// <summary>Walks the pointers of a <see cref="PointerList"/> without allocating.</summary>
    public struct Enumerator : IEnumerator<PointerState>
    {
        private readonly PointerList list;
        private int index;

        internal Enumerator(PointerList list)
        {
            this.list = list;
            index = -1;
        }

        /// <inheritdoc />
        public readonly PointerState Current => list.items[index];

        readonly object IEnumerator.Current => Current;

        /// <inheritdoc />
        public bool MoveNext() => ++index < list.Count;

        /// <inheritdoc />
        public void Reset() => index = -1;

        /// <inheritdoc />
        public readonly void Dispose()
        {
        }
    }
}

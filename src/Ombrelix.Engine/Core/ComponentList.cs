using System.Collections;

namespace Ombrelix.Engine;

/// <summary>
/// The live components of one object that are a <typeparamref name="T"/>, in the order they were added. A foreach
/// over it allocates nothing; components added while it runs are not visited, and LINQ works through the interface.
/// </summary>
public readonly struct ComponentList<T> : IEnumerable<T> where T : class
{
    private readonly List<Component> _components;

    internal ComponentList(List<Component> components) => _components = components;

    public Enumerator GetEnumerator() => new(_components);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<T>
    {
        private readonly List<Component> _components;
        private readonly int _end;
        private int _index;

        internal Enumerator(List<Component> components)
        {
            _components = components;
            _end = components.Count;
            _index = -1;
            Current = null!;
        }

        public T Current { get; private set; }

        object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            // A component removed while the walk runs shortens the list: the walk stops at its end.
            while (++_index < _end && _index < _components.Count)
            {
                var c = _components[_index];
                if (c is T t && !c.Destroyed)
                {
                    Current = t;
                    return true;
                }
            }
            return false;
        }

        public void Reset() => _index = -1;

        public readonly void Dispose() { }
    }
}

/*
 * Walks a UTF-16 string by index, decoding one code point per MoveNext; foreach binds to the
 * struct enumerator, while the interface versions box it.
 */
namespace Toolkit;

/// <summary>The code points of a string, pairs of surrogates joined; enumerated by value, so a foreach allocates nothing.</summary>
public readonly struct CodepointList(string text) : IEnumerable<int>
{
    public Enumerator GetEnumerator() => new(text);

    IEnumerator<int> IEnumerable<int>.GetEnumerator() => GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator(string text) : IEnumerator<int>
    {
        private int next;

        public int Current { get; private set; }

        readonly object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (next >= text.Length)
            {
                return false;
            }

            // Throws ArgumentException on an unpaired surrogate, before next has moved.
            Current = char.ConvertToUtf32(text, next);
            // A surrogate pair fills two chars: for "A" followed by one pair, next goes 0, 1, 3,
            // which equals the length and ends the walk.
            next += char.IsSurrogatePair(text, next) ? 2 : 1;
            return true;
        }

        public void Reset() => next = 0;

        public readonly void Dispose()
        {
        }
    }
}

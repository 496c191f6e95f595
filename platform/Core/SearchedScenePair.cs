namespace DipDye.Platform;

/// <summary>The active scene, then the persistent one: the order every object search walks, without an array per call.</summary>
internal readonly struct SearchedScenePair(Scene first, Scene second)
{
    public Enumerator GetEnumerator() => new(first, second);

    internal struct Enumerator(Scene first, Scene second)
    {
        private int _index = -1;

        public readonly Scene Current => _index == 0 ? first : second;

        public bool MoveNext() => ++_index < 2;
    }
}

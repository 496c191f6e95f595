namespace DipDye.Game;

/// <summary>Keeps a reset hook for every closed singleton type so tests can start from scratch.</summary>
internal static class SingletonRegistry
{
    private static readonly List<Action> Resets = [];
    private static readonly object Gate = new();

    public static void Add(Action reset)
    {
        lock (Gate)
        {
            Resets.Add(reset);
        }
    }

    public static void ResetAll()
    {
        lock (Gate)
        {
            foreach (var r in Resets)
            {
                r();
            }
        }
    }
}

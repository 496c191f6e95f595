using DipDye.Platform;

namespace DipDye.Game;

/// <summary>
/// Saves what a passed level changes in the player's progress: the count, a hint spent, the end of the city. All
/// of one pass is one serialised document in one commit, so a crash can neither replay the city nor sell it late.
/// </summary>
public sealed class ProgressSaver
{
    private readonly Func<IPreferenceStore> _store;
    private readonly EngineConsole _log;

    /// <param name="store">The store the player data is written to, as it is at the pass.</param>
    public ProgressSaver(Func<IPreferenceStore> store, EngineConsole log)
    {
        _store = store;
        _log = log;
    }

    /// <summary>
    /// Counts the pass and spends a hint owed when the level was played as one; the rest of the pass goes into
    /// the same document and commit until the scope is disposed.
    /// </summary>
    public IDisposable Pass(PlayerData data, bool hinted)
    {
        var commit = _store().Batch();
        var document = data.Batch();
        data.IncreaseProgress();
        if (hinted && data.HintOwed)
        {
            // Spent in the same commit as the pass: a restart can neither lose it nor play it twice.
            data.HintOwed = false;
        }
        return new Scope(document, commit);
    }

    /// <summary>The city's last level was passed: its sale waits, also across a restart.</summary>
    public void CityDone(PlayerData data)
    {
        _log.Log("playerData.CityWillChange");
        data.CityWillChange = true;
    }

    private sealed class Scope(IDisposable document, IDisposable commit) : IDisposable
    {
        private bool _disposed;

        public void Dispose()
        {
            if (_disposed)
            {
                return;
            }
            _disposed = true;
            // The document is written before the commit that carries it.
            document.Dispose();
            commit.Dispose();
        }
    }
}

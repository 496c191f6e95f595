using DipDye.Platform;

namespace DipDye.Game;

/// <summary>
/// Fetches the level a <see cref="LevelPick"/> names and makes sure it can be played: a level whose data cannot be
/// played to the end gives way to the next one of the catalogue that can, with one error line per file and run.
/// </summary>
public sealed class LevelChooser
{
    private readonly ILevelPickHost _host;
    private readonly EngineConsole _log;
    private readonly bool _shown;
    private readonly Dictionary<Level, string?> _levelFaults = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> _skippedLevels = new(StringComparer.Ordinal);
    // The level last played in place of a broken one, until the next pick.
    private string? _standIn;

    /// <param name="host">The catalogue's pickers' host; its index moves with every level taken.</param>
    /// <param name="shown">Levels are drawn (not headless): their pictures are decoded for the screen too.</param>
    public LevelChooser(ILevelPickHost host, EngineConsole log, bool shown)
    {
        _host = host;
        _log = log;
        _shown = shown;
    }

    /// <summary>The level the pick names, from the catalogue or the city, with a random one where it says so.</summary>
    public Level? Fetch(LevelPick pick, AllLevels levels, City? city)
    {
        if (pick.line is { } line)
        {
            _log.Log(line);
        }
        var level = pick.source switch
        {
            LevelSource.Generic => levels.GetLevel(_host, pick.genericProgress),
            LevelSource.Random => levels.GetRandomLevel(_host),
            LevelSource.Landmark => CityLevel(city?.LandMarkLevel),
            LevelSource.EasyCharacter => CityLevel(city?.EasyCharacterLevel),
            LevelSource.HardCharacter => CityLevel(city?.HardCharacterLevel),
            LevelSource.EasyLevel => levels.GetEasyLevel(_host),
            _ => null,
        };
        if (level is null && pick.randomIfNone)
        {
            _log.Log("LevelTYPE Random");
            level = levels.GetRandomLevel(_host);
        }
        return level;
    }

    // A city's own levels are held by the city, not loaded from the catalogue, so taking one let go of nothing: the
    // last levels' pictures stayed decoded beside it, four levels' worth at a city's end. It lets go as a catalogue pick does.
    private Level? CityLevel(Level? level)
    {
        if (level is not null)
        {
            _host.UnloadUnusedAssets();
        }
        return level;
    }

    /// <summary>
    /// The picked level, or, when its data cannot be played to the end, the next level of the catalogue that
    /// can: a broken file must not leave the player in front of a level that never passes. The level that stood in
    /// is the one the progress picks next; then the walk goes on past it too, so it does not play twice in a row.
    /// </summary>
    public Level? Playable(Level? picked, AllLevels catalogue)
    {
        if (picked is null)
        {
            return null;
        }
        var fault = FaultOf(picked);
        bool again = picked.name == _standIn;
        _standIn = null;
        if (fault is null && !again)
        {
            return picked;
        }
        if (fault is not null)
        {
            Skipped(picked, fault);
        }
        int count = Math.Max(1, catalogue.levelsCount);
        int from = _host.currentLevelIndex;
        for (int k = 1; k <= count; k++)
        {
            int index = ((from + k) % count + count) % count;
            var next = catalogue.GetLevelFromResources(_host, index);
            if (next is null || next.name == picked.name)
            {
                continue;
            }
            if (FaultOf(next) is { } other)
            {
                Skipped(next, other);
                continue;
            }
            _host.currentLevelIndex = index;
            _standIn = next.name;
            return next;
        }
        if (fault is null)
        {
            return picked;
        }
        _log.LogError("No level of the catalogue can be played.");
        return null;
    }

    private string? FaultOf(Level level)
    {
        // The check and the level's first frames read its pictures: they decode on the workers, side by side.
        level.PrefetchPictures(shown: _shown);
        if (!_levelFaults.TryGetValue(level, out var fault))
        {
            fault = LevelCheck.FaultOf(level);
            _levelFaults[level] = fault;
        }
        return fault;
    }

    private void Skipped(Level level, string fault)
    {
        if (_skippedLevels.Add(level.name))
        {
            _log.LogError("Level file " + level.name + ".json cannot be played (" + fault + "); the next level is played instead.");
        }
    }
}

using DipDye.Game;

namespace Kivo.Backend;

/// <summary>
/// The remote values are checked once, at start, by the game's own ranges: a value the game would not take is the
/// operator's mistake, said in one line before anything is served, rather than a default the game falls back on quietly.
/// </summary>
public static class RemoteValuesCheck
{
    public static void Run(IConfigurationSection section, IReadOnlyDictionary<string, string> values)
    {
        foreach (var child in section.GetChildren())
        {
            if (child.Value is null)
            {
                throw new BackendStartException(
                    $"kivo-backend: {child.Path} must be given as one text; write a JSON value as a string, such as \"[0,1,2]\"", ExitCodes.CannotStart);
            }
        }
        var bad = new List<string>();
        foreach (var (key, text) in values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            if (RemoteValueRules.Problem(key, text ?? "") is { } problem)
            {
                bad.Add($"remote value {key} = {Shown(text ?? "")} {problem}");
            }
        }
        if (bad.Count > 0)
        {
            throw new BackendStartException("kivo-backend: " + bad[0] + (bad.Count > 1 ? $" (and {bad.Count - 1} more)" : "")
                + "; mend Kivo:RemoteValues and start again", ExitCodes.CannotStart);
        }
    }

    private static string Shown(string text)
    {
        var line = text.ReplaceLineEndings(" ");
        return line.Length <= 60 ? line : line[..57] + "...";
    }
}

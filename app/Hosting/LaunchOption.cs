using System.CommandLine;

namespace DipDye;

/// <summary>
/// One option of the command line: its name and value placeholder as --help shows them, how its value
/// is read (with a readable error when it cannot be), and what it sets in <see cref="LaunchOptions"/>.
/// </summary>
public sealed class LaunchOption
{
    public delegate bool Reader<T>(string text, out T value);

    private LaunchOption(Option option, Func<LaunchOptions, ParseResult, LaunchOptions> apply)
    {
        Option = option;
        Apply = apply;
    }

    public Option Option { get; }

    public Func<LaunchOptions, ParseResult, LaunchOptions> Apply { get; }

    /// <summary>"--data-dir DIR", or just the name for a switch.</summary>
    public string Usage => Option.HelpName is { } placeholder ? Option.Name + " " + placeholder : Option.Name;

    public static LaunchOption Flag(string name, string help, Func<LaunchOptions, LaunchOptions> apply)
    {
        var option = new Option<bool>(name) { Description = help };
        return new LaunchOption(option, (o, r) => r.GetValue(option) ? apply(o) : o);
    }

    /// <summary>An option with a value; <paramref name="expected"/> finishes "NAME must be …, not 'x'."</summary>
    public static LaunchOption Value<T>(string name, string placeholder, string help, Reader<T> read, string expected, Func<LaunchOptions, T, LaunchOptions> apply)
    {
        var option = new Option<T>(name) { Description = help, HelpName = placeholder };
        option.CustomParser = r =>
        {
            var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            if (read(text, out var value))
            {
                return value;
            }
            r.AddError($"{name} must be {expected}, not '{text}'.");
            return default!;
        };
        return new LaunchOption(option, (o, r) => r.GetResult(option) is null ? o : apply(o, r.GetValue(option)!));
    }

    public static LaunchOption Text(string name, string placeholder, string help, Func<LaunchOptions, string, LaunchOptions> apply) =>
        Value(name, placeholder, help, NonEmpty, "a non-empty " + placeholder, apply);

    public LaunchOption Hidden()
    {
        Option.Hidden = true;
        return this;
    }

    private static bool NonEmpty(string text, out string value)
    {
        value = text;
        return text.Length > 0;
    }
}

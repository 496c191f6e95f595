namespace DipDye.Game;

/// <summary>
/// Content the program carries inside itself, beside the files it ships: the English texts and the city
/// catalogue. A damaged or missing file of either is played from these instead, so the game always has words
/// to show and cities to sell.
/// </summary>
public static class BuiltInContent
{
    private static readonly Lazy<string> s_english = new(() => Read("BuiltIn/Strings/en.json"));
    private static readonly Lazy<string> s_cities = new(() => Read("BuiltIn/Catalogue/AllCities.json"));

    /// <summary>The English texts as the game was built with them.</summary>
    public static IReadOnlyDictionary<string, string> English { get; } =
        Platform.StringTable.Parse(s_english.Value).Texts ?? throw new InvalidOperationException("the built-in English texts do not parse");

    /// <summary>The city catalogue (Catalogue/AllCities) as the game was built with it.</summary>
    public static string CityCatalogueJson => s_cities.Value;

    private static string Read(string name)
    {
        using var stream = typeof(BuiltInContent).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"the program was built without {name}");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}

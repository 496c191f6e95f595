namespace DipDye.Platform;

/// <summary>A text file from the resources folder (".txt", ".json" or ".bytes"), as written.</summary>
public sealed class TextAsset(string name, string text)
{
    public string name { get; } = name;

    public string text { get; } = text;

    public override string ToString() => name;
}

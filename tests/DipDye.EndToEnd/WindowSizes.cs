namespace DipDye.EndToEnd;

/// <summary>The window shapes the layout tests play in: a small and a common phone, a tall one, and two landscape desktops.</summary>
internal static class WindowSizes
{
    public static TheoryData<int, int> Common => new()
    {
        { 320, 480 },
        { 540, 960 },
        { 720, 1280 },
        { 1280, 720 },
        { 1920, 1080 },
    };

    /// <summary>The default tall window and a landscape one, as the command line's <c>--size</c> takes them.</summary>
    public static TheoryData<string> TallAndWide => new() { "540x960", "1280x720" };

    /// <summary>The common shapes and <paramref name="more"/>.</summary>
    public static TheoryData<int, int> With(params (int width, int height)[] more)
    {
        var all = Common;
        foreach (var (width, height) in more)
        {
            all.Add(width, height);
        }
        return all;
    }
}

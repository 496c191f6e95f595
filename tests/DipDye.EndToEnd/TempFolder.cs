namespace DipDye.EndToEnd;

internal static class TempFolder
{
    /// <summary>A new, empty folder of this test's own under the system's temporary folder.</summary>
    public static string Create()
    {
        var d = Path.Combine(Path.GetTempPath(), "dipdye-e2e-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(d);
        return d;
    }
}

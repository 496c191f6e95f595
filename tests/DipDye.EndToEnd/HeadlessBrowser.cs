using System.Diagnostics;

namespace DipDye.EndToEnd;

/// <summary>
/// Debian's chromium, headless, for pages the project serves: a screenshot or the DOM after load. Found as
/// $DIPDYE_CHROMIUM or on PATH; each run gets a new empty profile and talks to nothing but the page's host.
/// </summary>
internal static class HeadlessBrowser
{
    public static string? Find()
    {
        if (Environment.GetEnvironmentVariable("DIPDYE_CHROMIUM") is { Length: > 0 } setting)
        {
            return setting;
        }
        return (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .SelectMany(dir => new[] { "chromium", "chromium-browser" }.Select(name => Path.Combine(dir, name)))
            .FirstOrDefault(File.Exists);
    }

    /// <summary>The browser, or the test is skipped (failed in CI, where .ci/run installs it).</summary>
    public static string Require()
    {
        if (Find() is { } found)
        {
            return found;
        }
        const string missing = "no chromium on PATH and no DIPDYE_CHROMIUM; apt-get install chromium";
        if (Environment.GetEnvironmentVariable("CI") == "true")
        {
            Assert.Fail(missing);
        }
        Assert.Skip(missing);
        return "";
    }

    public static void Screenshot(Uri page, string file, int width, int height) =>
        Run(page, "--screenshot=" + file, $"--window-size={width},{height}", "--hide-scrollbars");

    public static string Dom(Uri page) => Run(page, "--dump-dom");

    private static string Run(Uri page, params string[] what)
    {
        var profile = Path.Combine(Path.GetTempPath(), "dipdye-chromium-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(profile);
        try
        {
            var start = new ProcessStartInfo(Require())
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var arg in new[]
            {
                "--headless", "--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking",
                "--disable-component-update", "--disable-sync", "--user-data-dir=" + profile,
            })
            {
                start.ArgumentList.Add(arg);
            }
            if (IsRoot())
            {
                start.ArgumentList.Add("--no-sandbox");
            }
            foreach (var arg in what)
            {
                start.ArgumentList.Add(arg);
            }
            start.ArgumentList.Add(page.ToString());
            using var browser = Process.Start(start)!;
            var output = browser.StandardOutput.ReadToEndAsync();
            var errors = browser.StandardError.ReadToEndAsync();
            // Only a safety net for a browser that hangs; a busy machine can be slow to start one.
            if (!browser.WaitForExit(TimeSpan.FromMinutes(3)))
            {
                browser.Kill(entireProcessTree: true);
                throw new TimeoutException("chromium did not finish with " + page);
            }
            Assert.True(browser.ExitCode == 0, $"chromium exited {browser.ExitCode}: {errors.Result}");
            return output.Result;
        }
        finally
        {
            try
            {
                Directory.Delete(profile, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static bool IsRoot() =>
        File.ReadLines("/proc/self/status").Any(l => l.StartsWith("Uid:", StringComparison.Ordinal) && l.Split('\t', StringSplitOptions.RemoveEmptyEntries)[1] == "0");
}

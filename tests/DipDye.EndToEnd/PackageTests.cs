using System.Diagnostics;
using System.IO.Compression;
using System.Runtime.InteropServices;
using DipDye.Testing;
using Kivo.Backend;

namespace DipDye.EndToEnd;

/// <summary>
/// The player's downloads, made by ./package on a fresh clone of this repository once for the whole class (a few
/// minutes): each Linux build plays in a view of the machine where the .NET folder is an empty folder and no dotnet
/// is on the PATH, and the Windows zip carries what a Windows machine needs. Runs when DIPDYE_PACKAGE_TEST=1
/// (.ci/run sets it), as root (the view is a private mount namespace).
/// </summary>
public sealed class PackageTests(PackageTests.Release release) : IClassFixture<PackageTests.Release>
{
    public const string Switch = "DIPDYE_PACKAGE_TEST";

    public sealed class Release : IDisposable
    {
        private readonly Lazy<string> _built;

        public Release()
        {
            root = Directory.CreateTempSubdirectory("dipdye-package-").FullName;
            _built = new Lazy<string>(Build);
        }

        public string root { get; }

        public string version { get; } = System.Text.RegularExpressions.Regex.Match(
            File.ReadAllText(Path.Combine(AppProcess.RepoRoot, "app", "DipDye.csproj")), "<Version>([^<]+)</Version>").Groups[1].Value;

        /// <summary>The clone's dist folder, packaged on first use.</summary>
        public string dist => _built.Value;

        public string Unpacked(string kind) => Path.Combine(root, kind);

        private string Build()
        {
            var clone = Path.Combine(root, "clone");
            Run("git", ["clone", "--quiet", AppProcess.RepoRoot, clone], root, TimeSpan.FromMinutes(5)).Ok("git clone");
            Run(Path.Combine(clone, "package"), [], clone, TimeSpan.FromMinutes(40)).Ok("./package");
            var dist = Path.Combine(clone, "dist");
            Directory.CreateDirectory(Unpacked("tar"));
            Run("tar", ["-xzf", Path.Combine(dist, $"dip-and-dye-{version}-linux-x64.tar.gz"), "-C", Unpacked("tar")], root, TimeSpan.FromMinutes(2)).Ok("tar");
            Run("dpkg-deb", ["-x", Path.Combine(dist, $"dip-and-dye_{version}_amd64.deb"), Unpacked("deb")], root, TimeSpan.FromMinutes(2)).Ok("dpkg-deb -x");
            return dist;
        }

        public void Dispose()
        {
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
                // A folder still held open is left for the system's temporary-file cleaning.
            }
        }
    }

    public sealed record Outcome(int exitCode, string stdout, string stderr)
    {
        public Outcome Ok(string what)
        {
            Assert.True(exitCode == 0, $"{what} exited {exitCode}:\n{stdout}\n{stderr}");
            return this;
        }
    }

    /// <summary>The executable a player starts: the tarball's launcher, or the command the .deb puts on the PATH.</summary>
    private string Game(string kind) => kind == "tar"
        ? Path.Combine(release.Unpacked("tar"), $"dip-and-dye-{release.version}", "dip-and-dye")
        : Path.Combine(release.Unpacked("deb"), "usr", "bin", "dip-and-dye");

    private static void RequirePackaging()
    {
        if (Environment.GetEnvironmentVariable(Switch) != "1")
        {
            Assert.Skip($"{Switch}=1 packages the game on a fresh clone and plays the packages (.ci/run sets it)");
        }
        if (Environment.UserName != "root")
        {
            Assert.Skip("hiding the .NET folder needs a private mount namespace, which needs root");
        }
    }

    // The runtime these tests run on lives in DOTNET/shared/Microsoft.NETCore.App/VERSION.
    private static string DotnetFolder => Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));

    /// <summary>
    /// Runs <paramref name="command"/> in a mount namespace of its own where the .NET folder is covered by an empty one and
    /// the PATH has no folder with a dotnet in it; the script first proves that no dotnet can be found there.
    /// </summary>
    private Outcome WithoutDotnet(IReadOnlyDictionary<string, string> variables, params string[] command)
    {
        var empty = Directory.CreateDirectory(Path.Combine(release.root, "empty-" + Guid.NewGuid().ToString("N"))).FullName;
        var path = string.Join(':', (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':')
            .Where(d => d.Length > 0 && !d.StartsWith(DotnetFolder, StringComparison.Ordinal) && !HasOtherDotnet(d)));
        const string Script = """
            mount --bind "$1" "$2" || exit 96
            shift 2
            if command -v dotnet >/dev/null 2>&1 || [ -n "$(ls -A "$DIPDYE_HIDDEN")" ]; then echo "dotnet is still reachable" >&2; exit 97; fi
            exec "$@"
            """;
        var env = new Dictionary<string, string?>
        {
            ["PATH"] = path,
            ["DIPDYE_HIDDEN"] = DotnetFolder,
            ["DOTNET_ROOT"] = null,
            ["DIPDYE_APP_DLL"] = null,
            ["LC_ALL"] = "C.UTF-8",
            [AppProcess.NoBrowser] = "1",
        };
        foreach (var (name, value) in variables)
        {
            env[name] = value;
        }
        return Run("unshare", ["-m", "--propagation", "private", "bash", "-c", Script, "view", empty, DotnetFolder, .. command], release.root,
            TimeSpan.FromMinutes(6), env);
    }

    // A dotnet on the PATH that leads into the hidden folder (Debian's /usr/bin/dotnet) is gone in the view; any other is left out.
    private static bool HasOtherDotnet(string folder)
    {
        var dotnet = new FileInfo(Path.Combine(folder, "dotnet"));
        if (!dotnet.Exists)
        {
            return false;
        }
        var target = dotnet.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? dotnet.FullName;
        return !target.StartsWith(DotnetFolder, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("tar")]
    [InlineData("deb")]
    public void APackagePlaysTwelveLevelsHeadlessWhereNoDotnetIsInstalledAndKeepsItsDataInTheDesktopsDataFolder(string kind)
    {
        RequirePackaging();
        _ = release.dist;
        var data = Path.Combine(release.root, "xdg-" + kind);
        var run = WithoutDotnet(new Dictionary<string, string> { ["XDG_DATA_HOME"] = data },
            Game(kind), "--headless", "--demo", "--quit-after-levels", "12", "--seed", "7").Ok(kind + " headless demo");

        Assert.Contains("This run: 12 levels passed.", run.stdout);
        Assert.Contains($"with {Path.Combine(data, "dip-and-dye")} (log:", run.stdout);
        Assert.True(File.Exists(Path.Combine(data, "dip-and-dye", "logs", "dipdye.log")));
        // The text library was found and used: nothing fell back to plain left-to-right layout.
        Assert.DoesNotContain("ICU is not available", File.ReadAllText(Path.Combine(data, "dip-and-dye", "logs", "dipdye.log")));
    }

    [Theory]
    [InlineData("tar")]
    [InlineData("deb")]
    public void APackagePlaysALevelInAWindowWhereNoDotnetIsInstalled(string kind)
    {
        RequirePackaging();
        AppProcess.RequireDisplay();
        _ = release.dist;
        var data = Path.Combine(release.root, "window-" + kind);
        var shot = Path.Combine(release.root, "shot-" + kind + ".png");
        var run = WithoutDotnet(new Dictionary<string, string>(), "xvfb-run", "-a", "-s", "-screen 0 1920x1200x24",
            Game(kind), "--demo", "--quit-after-levels", "1", "--time-scale", AppProcess.WindowTimeScale,
            "--screenshot", shot, "--data-dir", data).Ok(kind + " windowed level");

        Assert.Contains("This run: 1 level passed.", run.stdout);
        Assert.True(AppProcess.WindowFrames(run.stdout).frames > 0);
        var picture = new Picture(shot);
        // The portrait window the game opens (fitted to the screen it finds).
        Assert.True(picture.width >= 320 && picture.height > picture.width, $"a {picture.width}x{picture.height} picture");
        // The splash's cream background with the title and the shaded egg on it: a drawn frame, not a blank window.
        int cream = picture.Count(0, 0, picture.width, picture.height, p => p.r > 230 && p.g > 200 && p.b > 170 && p.r > p.b);
        int ink = picture.Count(0, 0, picture.width, picture.height, p => p.r < 200 && p.g < 120 && p.b < 120);
        Assert.True(cream > picture.width * picture.height / 3, $"only {cream} background pixels");
        Assert.True(ink > 2000, $"only {ink} pixels of the title's colour");
    }

    [Fact]
    public async Task TheNativeGamesRequestsAndAnswersReachThePublishersBackend()
    {
        RequirePackaging();
        _ = release.dist;
        var dir = Directory.CreateDirectory(Path.Combine(release.root, "backend-run")).FullName;
        await using var backend = await InProcessBackend.Start(Path.Combine(dir, "backend.db"), o => o.NeedsConsent = true);

        WithoutDotnet(backend.GameEnvironment(), Game("tar"), "--headless", "--demo", "--dev-backend", "--quit-after-levels", "2",
            "--data-dir", Path.Combine(dir, "game")).Ok("the native game against the backend");

        // The consent query and the choice, the SDK configuration, the place and the events: every document the SDK
        // sends or reads went through the metadata compiled into the game.
        var consent = Assert.Single(await backend.Get(BackendService.Consent, "consents"));
        Assert.Equal("dipdye", consent.GetProperty("pellu_id").GetString());
        var kinds = (await backend.Get(BackendService.Analytics, "events")).Select(e => e.GetProperty("event_type").GetString()).ToHashSet();
        Assert.Superset(new HashSet<string?> { "first_open", "session_start", "level_event", "gdpr_gave_consent" }, kinds);
    }

    [Fact]
    public void TheDebInstallsTheGameUnderUsrLibWithACommandAMenuEntryAndAnIcon()
    {
        RequirePackaging();
        var deb = Path.Combine(release.dist, $"dip-and-dye_{release.version}_amd64.deb");
        var fields = Run("dpkg-deb", ["-f", deb, "Package", "Version", "Architecture"], release.root, TimeSpan.FromMinutes(1)).Ok("dpkg-deb -f").stdout;
        Assert.Equal($"Package: dip-and-dye\nVersion: {release.version}\nArchitecture: amd64\n", fields);

        var tree = release.Unpacked("deb");
        var command = new FileInfo(Path.Combine(tree, "usr", "bin", "dip-and-dye"));
        Assert.Equal("../lib/dip-and-dye/dipdye", command.LinkTarget);
        foreach (var file in (string[])["dipdye", "libraylib.so", "libe_sqlite3.so", "libHarfBuzzSharp.so", "Resources/KivoSettings.json", "Resources/Levels/Level0.json", "Shaders/lit.fs"])
        {
            Assert.True(File.Exists(Path.Combine(tree, "usr", "lib", "dip-and-dye", file)), "the .deb has no /usr/lib/dip-and-dye/" + file);
        }
        Assert.True(OperatingSystem.IsLinux() && File.GetUnixFileMode(Path.Combine(tree, "usr", "lib", "dip-and-dye", "dipdye")).HasFlag(UnixFileMode.OtherExecute));
        var entry = File.ReadAllLines(Path.Combine(tree, "usr", "share", "applications", "dip-and-dye.desktop"));
        Assert.Contains("Exec=dip-and-dye", entry);
        Assert.Contains("Icon=dip-and-dye", entry);
        var icon = new Picture(Path.Combine(tree, "usr", "share", "icons", "hicolor", "256x256", "apps", "dip-and-dye.png"));
        Assert.Equal((256, 256), (icon.width, icon.height));
    }

    [Fact]
    public void TheTarballCarriesTheNativeGameItsLibrariesAMenuEntryAndTheIcon()
    {
        RequirePackaging();
        _ = release.dist;
        var folder = Path.Combine(release.Unpacked("tar"), $"dip-and-dye-{release.version}");
        foreach (var file in (string[])["dipdye", "libraylib.so", "libe_sqlite3.so", "libHarfBuzzSharp.so", "dip-and-dye.desktop", "dip-and-dye.png", "Resources/KivoSettings.json", "Shaders/lit.fs"])
        {
            Assert.True(File.Exists(Path.Combine(folder, file)), "the tarball has no " + file);
        }
        // Compiled ahead of time: no managed assemblies and no runtime beside the executable.
        Assert.Empty(Directory.GetFiles(folder, "*.dll"));
        Assert.False(File.Exists(Path.Combine(folder, "libcoreclr.so")));
        Assert.Equal((256, 256), (new Picture(Path.Combine(folder, "dip-and-dye.png")).width, new Picture(Path.Combine(folder, "dip-and-dye.png")).height));
    }

    [Fact]
    public void TheWindowsZipIsASelfContained64BitBuildWithItsNativeLibrariesAndResources()
    {
        RequirePackaging();
        using var zip = ZipFile.OpenRead(Path.Combine(release.dist, $"dip-and-dye-{release.version}-win-x64.zip"));
        var prefix = $"dip-and-dye-{release.version}/";
        var names = zip.Entries.Select(e => e.FullName).ToHashSet(StringComparer.Ordinal);
        foreach (var file in (string[])["dipdye.exe", "coreclr.dll", "System.Private.CoreLib.dll", "raylib.dll", "e_sqlite3.dll", "libHarfBuzzSharp.dll",
                     "Resources/KivoSettings.json", "Resources/Levels/Level0.json", "Shaders/lit.fs", "dip-and-dye.png"])
        {
            Assert.True(names.Contains(prefix + file), "the zip has no " + file);
        }
        Assert.DoesNotContain(names, n => n.EndsWith(".so", StringComparison.Ordinal));
        using var exe = new MemoryStream();
        using (var s = zip.GetEntry(prefix + "dipdye.exe")!.Open())
        {
            s.CopyTo(exe);
        }
        var bytes = exe.ToArray();
        int pe = BitConverter.ToInt32(bytes, 0x3C);
        Assert.Equal("MZ", System.Text.Encoding.ASCII.GetString(bytes, 0, 2));
        Assert.Equal("PE\0\0", System.Text.Encoding.ASCII.GetString(bytes, pe, 4));
        const ushort Amd64 = 0x8664;
        const ushort WindowsGui = 2;
        Assert.Equal(Amd64, BitConverter.ToUInt16(bytes, pe + 4));
        // The optional header's subsystem: a window program, so no console opens beside the game.
        Assert.Equal(WindowsGui, BitConverter.ToUInt16(bytes, pe + 24 + 68));
    }

    private static Outcome Run(string file, string[] args, string workingDirectory, TimeSpan cap, IReadOnlyDictionary<string, string?>? env = null)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = workingDirectory };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        foreach (var (name, value) in env ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                psi.Environment.Remove(name);
            }
            else
            {
                psi.Environment[name] = value;
            }
        }
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + file);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // Only a safety net for a hang; a loaded machine takes minutes over the ahead-of-time compile.
        if (!p.WaitForExit(cap))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} {string.Join(' ', args)} did not finish");
        }
        return new Outcome(p.ExitCode, stdout.Result, stderr.Result);
    }
}

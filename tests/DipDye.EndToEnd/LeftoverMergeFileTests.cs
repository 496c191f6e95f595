/*
 * Tests the leftover check in two ways. The theory builds a tiny stand-alone repository around a
 * copy of the real Directory.Build.props, plants a file and runs only the checking target through
 * RunCheck; the fact asks git about the real repository.
 */
using System.Diagnostics;

namespace DipDye.EndToEnd;

/// <summary>The repository's build settings refuse a project that still holds a merge's .orig or .rej file.</summary>
public sealed class LeftoverMergeFileTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("dipdye-leftovers-").FullName;

    /// <summary>
    /// xUnit creates a new instance for each theory row, so no row sees another's planted file.
    /// MSBuild finds the copied props by walking up from the project's folder.
    /// </summary>
    public LeftoverMergeFileTests()
    {
        File.Copy(Path.Combine(AppProcess.RepoRoot, "Directory.Build.props"), Path.Combine(_root, "Directory.Build.props"));
        Directory.CreateDirectory(Path.Combine(_root, "probe", "Core"));
        File.WriteAllText(Path.Combine(_root, "probe", "Probe.csproj"), "<Project Sdk=\"Microsoft.NET.Sdk\" />");
        File.WriteAllText(Path.Combine(_root, "probe", "Core", "Engine.cs"), "class Engine {}");
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// The null row is the control: it shows that a refusal comes from the planted file and not
    /// from the probe project itself. README.md.rej lies outside the project's folder and must be
    /// refused as well.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("probe/Core/Engine.cs.orig")]
    [InlineData("probe/Core/Engine.cs.rej")]
    [InlineData("probe/Probe.csproj.orig")]
    [InlineData("README.md.rej")]
    public void TheBuildRefusesALeftoverMergeFile(string? leftover)
    {
        if (leftover is not null)
        {
            File.WriteAllText(Path.Combine(_root, leftover), "<<<<<<< ours");
        }

        var (exitCode, output) = RunCheck();

        if (leftover is null)
        {
            Assert.True(exitCode == 0, output);
            Assert.DoesNotContain("Leftover merge file", output);
        }
        else
        {
            Assert.NotEqual(0, exitCode);
            Assert.Contains("Leftover merge file " + Path.Combine(_root, leftover), output);
        }
    }

    [Fact]
    public void TheRepositoryHoldsNoLeftoverMergeFile()
    {
        var psi = new ProcessStartInfo("git") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = AppProcess.RepoRoot };
        // Lists tracked files and untracked ones that are not ignored, so a leftover is found
        // before it is committed.
        foreach (var a in new[] { "ls-files", "--cached", "--others", "--exclude-standard", "--", "*.orig", "*.rej" })
        {
            psi.ArgumentList.Add(a);
        }
        using var git = Process.Start(psi)!;
        string listed = git.StandardOutput.ReadToEnd();
        git.WaitForExit();
        Assert.Equal(0, git.ExitCode);
        Assert.Equal("", listed.Trim());
    }

    private (int exitCode, string output) RunCheck()
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = _root };
        foreach (var a in new[] { "msbuild", Path.Combine(_root, "probe", "Probe.csproj"), "-t:RejectLeftoverMergeFiles", "-nologo", "-v:minimal" })
        {
            psi.ArgumentList.Add(a);
        }
        // Keeps MSBuild worker processes from outliving the run, when the temporary folder is
        // about to be deleted.
        psi.Environment["MSBUILDDISABLENODEREUSE"] = "1";
        using var p = Process.Start(psi)!;
        // Stderr is read in the background while stdout is read to its end, so neither pipe can
        // fill up and stall the build.
        var stderr = p.StandardError.ReadToEndAsync();
        string stdout = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, stdout + stderr.Result);
    }
}

/*
 * Checks that a window's place and size survive being saved and loaded, and that a missing,
 * malformed or oversized file yields no state. Load returns null in all three cases, but only a
 * missing file leaves problem null too, so callers can tell a first run from a bad file. Each test
 * works in its own temporary directory, deleted afterwards.
 */
using DipDye.Platform.Raylib.Desktop;

namespace DipDye.Platform.Raylib.Tests.Desktop;

public sealed class WindowStateFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("dipdye-window-state-").FullName;

    private string File0 => Path.Combine(_dir, WindowStateFile.FileName);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(10, 20, 389, 692, false)]
    [InlineData(-1200, -5, 1280, 720, true)]
    public void WhatIsKeptIsWhatIsReadBack(int x, int y, int w, int h, bool fullscreen)
    {
        var state = new WindowState(new PixelRect(x, y, w, h), fullscreen);
        // Save returns null on success. Negative positions have to survive as well, since a screen
        // can lie left of or above the first.
        Assert.Null(WindowStateFile.Save(File0, state));
        Assert.Equal(state, WindowStateFile.Load(File0, out var problem));
        Assert.Null(problem);
        // No ".new" file may be left beside the saved one.
        Assert.False(File.Exists(File0 + ".new"));
    }

    [Fact]
    public void NoFileIsANewWindowWithoutAComplaint()
    {
        Assert.Null(WindowStateFile.Load(File0, out var problem));
        Assert.Null(problem);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"x\": 1, \"y\": 2, \"width\": 300}")]
    [InlineData("{\"x\": 1, \"y\": 2, \"width\": 0, \"height\": 600}")]
    [InlineData("{\"x\": 1e40, \"y\": 2, \"width\": 400, \"height\": 600}")]
    [InlineData("{\"x\": \"left\", \"y\": 2, \"width\": 400, \"height\": 600}")]
    [InlineData("{\"x\": 1, \"y\": 2, \"width\": 99999999, \"height\": 600}")]
    public void AnUnusableFileIsSaidAndOpensANewWindow(string text)
    {
        // The texts fail in different ways: bad syntax, an array as root, a missing height, a zero
        // width, a number beyond int, text for a number and an absurd width.
        File.WriteAllText(File0, text);
        Assert.Null(WindowStateFile.Load(File0, out var problem));
        Assert.False(string.IsNullOrEmpty(problem));
    }

    [Fact]
    public void AFileTooLargeToBeAWindowsStateIsNotRead()
    {
        // Valid apart from its length: the 5000 letters of padding alone exceed the limit of 4096
        // bytes.
        File.WriteAllText(File0, "{\"x\": 1, \"y\": 2, \"width\": 400, \"height\": 600, \"pad\": \"" + new string('a', 5000) + "\"}");
        Assert.Null(WindowStateFile.Load(File0, out var problem));
        Assert.Contains("4 KiB", problem);
    }
}

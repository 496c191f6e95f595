using System.Diagnostics;
using Raylib_cs;

namespace DipDye.Platform.Raylib;

/// <summary>
/// Runs the engine in a desktop window: real frame time, pointer input, cameras then canvases drawn at
/// FrameReady, screenshots at the end of the frame. Closing the window quits the application cleanly.
/// </summary>
public sealed class WindowHost
{
    private readonly Engine _engine;
    private readonly WindowHostOptions _options;
    private GpuTextures? _textures;
    private GpuMeshes? _meshes;
    private ShaderLibrary? _shaders;
    private FontCatalog? _fonts;
    private HarfBuzzShaper? _shaper;
    private GlyphAtlas? _glyphs;
    private SceneRenderer? _scene;
    private CanvasRenderer? _canvas;
    private bool _screenshotTaken;
    private bool _lastStepOfFrame = true;
    private double _lastShownAt;
    private Scene? _firstScene;
    private readonly Stopwatch _clock = new();
    private int _frameRateCap;

    /// <summary>The cap when the game sets no frame rate of its own.</summary>
    public const int DefaultFrameRate = 120;

    public WindowHost(Engine engine, WindowHostOptions options)
    {
        _engine = engine;
        _options = options;
        Pointer = new PointerFeed(engine);
        Keys = new KeyFeed(engine);
    }

    public PointerFeed Pointer { get; }

    public KeyFeed Keys { get; }

    /// <summary>Times the scene was drawn (shown frames, plus the odd extra draw a screenshot asked for).</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>What the canvases drew in the last frame (shaped text included), for tests that check a screenshot against it.</summary>
    public UIDrawList? LastDrawList => _canvas?.lastList;

    /// <summary>The font file and face index behind a shaped glyph's face id.</summary>
    public (string file, int index) FontFile(int face) => _fonts is { } f ? (f[face].file, f[face].index) : throw new InvalidOperationException("The window has not run.");

    /// <summary>Frames put on the screen.</summary>
    public int FramesShown { get; private set; }

    /// <summary>Engine steps run: one per shown frame, or several under a time scale above 1.</summary>
    public int Steps { get; private set; }

    /// <summary>Seconds the window loop ran, by the wall clock.</summary>
    public double WallSeconds => _clock.Elapsed.TotalSeconds;

    /// <summary>
    /// Runs until the window closes, the game quits or the time limit passes, in <paramref name="window"/> when the
    /// caller opened it ahead (on this thread), else in a window it opens now.
    /// </summary>
    public int Run(OpenedWindow? window = null)
    {
        window ??= OpenedWindow.Open(_options);
        if (!window.IsOpen)
        {
            _engine.Console.LogError("could not open a window (no usable OpenGL 3.3 display)");
            return 3;
        }
        if (window.WithoutMultisampling)
        {
            _engine.Console.LogWarning("4x multisampling is not available here; drawing without it");
        }
        foreach (var note in window.Notes)
        {
            _engine.Console.LogWarning(note);
        }
        ApplyFrameRate();
        using var pointerEvents = ListenToPointer();
        var keeper = new Desktop.WindowKeeper(_engine, _options.StateFile, window.Placed);
        _engine.MainThread.Install();
        OpenSound();
        _textures = new GpuTextures();
        _meshes = new GpuMeshes();
        _shaders = new ShaderLibrary(_engine, _options.ShaderDirectory);
        _fonts = new FontCatalog(_engine.Console.LogWarning);
        _shaper = new HarfBuzzShaper(_fonts, new BuiltInFontShaper());
        _glyphs = new GlyphAtlas(_fonts);
        _scene = new SceneRenderer(_engine, _textures, _meshes, _shaders);
        _canvas = new CanvasRenderer(_engine, _textures, _glyphs);
        _engine.UI.textShaper = _shaper;
        _engine.FrameReady += DrawFrame;
        _firstScene = _engine.Scenes.activeScene;
        _clock.Start();
        bool first = true;
        // The window system's keys of each frame, in order, where it has them.
        var keys = pointerEvents is null ? null : new List<(nuint Keysym, bool Down)>();
        bool wasFocused = true;
        bool wasMinimised = false;
        try
        {
            while (!Raylib_cs.Raylib.WindowShouldClose() && !_engine.QuitRequested)
            {
                // Seconds of play, so a faster time scale also quits sooner.
                if (_options.QuitAfterSeconds is double limit && _engine.Time.realtimeAsDouble >= limit - 1e-9)
                {
                    break;
                }
                if (_engine.Screen.TakeRequestedSize(out int wantW, out int wantH))
                {
                    Raylib_cs.Raylib.SetWindowSize(wantW, wantH);
                }
                if (keys is not null)
                {
                    keys.Clear();
                    pointerEvents!.TakeKeys(keys);
                }
                keeper.Frame(keys);
                int screenW = Raylib_cs.Raylib.GetScreenWidth(), screenH = Raylib_cs.Raylib.GetScreenHeight();
                if (screenW != _engine.Screen.width || screenH != _engine.Screen.height)
                {
                    FitViewport(screenW, screenH);
                }
                _engine.Screen.Resize(screenW, screenH);
                // Losing focus mid-press would leave the press hanging; let go once, on the change.
                bool focused = Raylib_cs.Raylib.IsWindowFocused();
                if (wasFocused && !focused)
                {
                    Pointer.CancelAll();
                    Keys.ReleaseAll();
                }
                wasFocused = focused;
                // A minimised window is the desktop's application in the background: it pauses, and its sound with it.
                bool minimised = Raylib_cs.Raylib.IsWindowMinimized();
                if (minimised != wasMinimised)
                {
                    wasMinimised = minimised;
                    _engine.SetPaused(minimised);
                }
                Pointer.Poll();
                if (keys is not null)
                {
                    Keys.Feed(keys, focused);
                }
                else
                {
                    Keys.Poll();
                }
                ApplyFrameRate();
                double dt = first || _options.FixedStep ? 1.0 / 60 : Math.Clamp(Raylib_cs.Raylib.GetFrameTime(), 0.0, 0.25);
                first = false;
                var steps = FrameSteps.For(dt, _options.TimeScale);
                _engine.FrameStats?.BeginFrame();
                Raylib_cs.Raylib.BeginDrawing();
                for (int i = 0; i < steps.count && !_engine.QuitRequested; i++)
                {
                    _lastStepOfFrame = i == steps.count - 1;
                    _engine.Step(steps.each);
                    Steps++;
                }
                Raylib_cs.Raylib.EndDrawing();
                FramesShown++;
                double shownAt = _clock.Elapsed.TotalSeconds;
                _engine.FrameStats?.FrameShown(shownAt - _lastShownAt, _engine.Time.realtimeAsDouble);
                _lastShownAt = shownAt;
            }
        }
        finally
        {
            keeper.Save();
            _engine.FrameReady -= DrawFrame;
            _engine.Shutdown();
            _engine.UI.textShaper = ApproximateShaper.Instance;
            _glyphs.Dispose();
            _shaper.Dispose();
            _fonts.Dispose();
            _shaders.Dispose();
            _meshes.Dispose();
            _textures.Dispose();
            Raylib_cs.Raylib.CloseWindow();
        }
        return FramesDrawn;
    }

    /// <summary>The speakers when there are any; else the engine's recording stand-in plays on, silently.</summary>
    private void OpenSound()
    {
        if (RaylibSoundOutput.Open(_engine.Options.ResourcesRoot, _engine.Console) is { } speakers)
        {
            _engine.Sound.UseOutput(speakers);
        }
        else
        {
            _engine.Console.Tell("sound: no audio device, playing silently");
        }
    }

    /// <summary>The window system's own pointer events where it has them; else polling, said in one line.</summary>
    private X11.XInputEvents? ListenToPointer()
    {
        string whyNot = "polling was asked for";
        var events = _options.PollPointer ? null : X11.XInputEvents.Open(out whyNot);
        if (events is null)
        {
            _engine.Console.LogWarning($"pointer: no XInput2 ({whyNot}); reading the mouse once a frame, so a press and release between two frames can be missed");
        }
        else
        {
            _engine.Console.Log("pointer: XInput2 events of the game's window");
        }
        Pointer.Listen(events);
        return events;
    }

    /// <summary>
    /// The frame rate the game asked for (<see cref="ApplicationFacts.targetFrameRate"/>), or the one the options force,
    /// applied when it changes.
    /// </summary>
    private void ApplyFrameRate()
    {
        int wanted = _options.FrameRate is int forced ? forced
            : _options.FixedStep ? 0 : _engine.Application.targetFrameRate > 0 ? _engine.Application.targetFrameRate : DefaultFrameRate;
        if (wanted != _frameRateCap)
        {
            _frameRateCap = wanted;
            Raylib_cs.Raylib.SetTargetFPS(wanted);
        }
    }

    private void DrawFrame()
    {
        // Under a time scale only the frame's last step is drawn, unless a picture of this very step is wanted.
        if (!_lastStepOfFrame && _engine.Screenshots.pendingCount == 0 && !(LeavingFirstScene() && WantsScreenshot()))
        {
            return;
        }
        // The render size trails the window on a bare X server; draw over the window as the engine sees it.
        int rw = Raylib_cs.Raylib.GetRenderWidth(), rh = Raylib_cs.Raylib.GetRenderHeight();
        if (rw != _engine.Screen.width && Raylib_cs.Raylib.GetWindowScaleDPI().X <= 1.001f)
        {
            (rw, rh) = (_engine.Screen.width, _engine.Screen.height);
        }
        _scene!.DrawCameras(rw, rh);
        _canvas!.Draw(Raylib_cs.Raylib.GetScreenHeight());
        FramesDrawn++;
        while (_engine.Screenshots.TryTake(out var path))
        {
            Save(path);
        }
        // The picture is of the opening screen: once it has settled, or on its last frame if it goes sooner.
        if (WantsScreenshot() && _options.Screenshot is { } file && FramesDrawn >= 3
            && (_engine.Time.realtimeAsDouble >= SettleSeconds() || LeavingFirstScene()))
        {
            _screenshotTaken = true;
            Save(file);
        }
    }

    private bool WantsScreenshot() => _options.Screenshot is not null && !_screenshotTaken;

    private bool LeavingFirstScene() => _engine.Scenes.isLoadPending && _engine.Scenes.activeScene == _firstScene;

    /// <summary>
    /// The 2D view over the whole window after a resize. The window system's resize note can come late or, on a bare
    /// X server, not at all, so the host sets it up itself when it sees the new size.
    /// </summary>
    private static void FitViewport(int width, int height)
    {
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    private double SettleSeconds() =>
        _options.QuitAfterSeconds is double q ? Math.Min(_options.ScreenshotAfterSeconds, q * 0.75) : _options.ScreenshotAfterSeconds;

    private void Save(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (Raylib_cs.Raylib.ExportImage(image, full))
            {
                _engine.Console.Log("screenshot saved: " + full);
                _engine.Screenshots.NotifySaved(full);
            }
            else
            {
                _engine.Console.LogError("could not write screenshot " + full);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            _engine.Console.LogError($"could not write screenshot {path}: {ex.Message}");
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}

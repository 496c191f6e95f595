using System.Numerics;

namespace DipDye.Platform;

/// <summary>The size in pixels of what the game draws into. The window host calls <see cref="Resize"/> when the window changes.</summary>
public sealed class Screen
{
    internal Screen(int width, int height) => Set(width, height);

    public int width { get; private set; }

    public int height { get; private set; }

    public float aspect => (float)width / height;

    /// <summary>Raised after the size changed.</summary>
    public event Action? resized;

    /// <summary>Window pixels (origin top left, y down) to screen pixels (origin bottom left, y up).</summary>
    public Vector2 FromWindow(Vector2 window) => new(window.X, height - window.Y);

    /// <summary>Screen pixels (origin bottom left) to window pixels (origin top left); what a host or demo feeds.</summary>
    public Vector2 ToWindow(Vector2 screen) => new(screen.X, height - screen.Y);

    private (int width, int height)? _wanted;

    /// <summary>Asks the host for a window of this size (a game or a test turning the window); the host resizes at its next frame.</summary>
    public void RequestSize(int newWidth, int newHeight) => _wanted = (Math.Max(1, newWidth), Math.Max(1, newHeight));

    /// <summary>The host takes the size last asked for, once.</summary>
    public bool TakeRequestedSize(out int newWidth, out int newHeight)
    {
        (newWidth, newHeight) = _wanted ?? (width, height);
        bool asked = _wanted is not null;
        _wanted = null;
        return asked;
    }

    /// <summary>Whether a window point (origin top left) lies on the window; NaN lies nowhere.</summary>
    public bool ContainsWindowPoint(Vector2 window) => window.X >= 0 && window.X < width && window.Y >= 0 && window.Y < height;

    public void Resize(int newWidth, int newHeight)
    {
        if (Set(newWidth, newHeight))
        {
            resized?.Invoke();
        }
    }

    private bool Set(int w, int h)
    {
        // A minimised window reports zero; keep the maths finite.
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        if (w == width && h == height)
        {
            return false;
        }
        width = w;
        height = h;
        return true;
    }
}

namespace DipDye.Platform;

/// <summary>
/// Screenshot requests the window host fulfils at the end of the frame. Named requests go into
/// <see cref="directory"/> (set by --screenshots) and are dropped when it is not set; headless hosts drop all.
/// </summary>
public sealed class Screenshots
{
    private readonly Queue<string> _pending = new();
    private int _counter;

    /// <summary>Where named screenshots go; null turns them off.</summary>
    public string? directory { get; set; }

    public int pendingCount => _pending.Count;

    /// <summary>Asks for a picture of this frame named like "003-level-end.png" in <see cref="directory"/>.</summary>
    public void Request(string name)
    {
        if (directory is null)
        {
            return;
        }
        var safe = string.Concat(name.Select(ch => char.IsLetterOrDigit(ch) || ch is '-' or '_' ? ch : '-'));
        _pending.Enqueue(Path.Combine(directory, $"{++_counter:D3}-{safe}.png"));
    }

    /// <summary>Asks for a picture of this frame at an exact path.</summary>
    public void RequestFile(string path) => _pending.Enqueue(path);

    /// <summary>The host takes the next path to write.</summary>
    public bool TryTake(out string path) => _pending.TryDequeue(out path!);

    /// <summary>Raised by the host after a file is written.</summary>
    public event Action<string>? Saved;

    public void NotifySaved(string path) => Saved?.Invoke(path);
}

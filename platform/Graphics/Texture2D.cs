namespace DipDye.Platform;

public enum FilterMode
{
    Point = 0,
    Bilinear = 1,

    /// <summary>
    /// Between the levels of a mip chain the window host builds from the texels, sharpened along a slant: for a
    /// pattern seen small and at a grazing angle (the room's wall and cloth), whose fine lines would otherwise shimmer.
    /// </summary>
    Trilinear = 2,
}

public enum TextureWrapMode
{
    Repeat = 0,
    Clamp = 1,
}

/// <summary>
/// A CPU texture of RGBA32 texels, row 0 at the bottom (v = 0). The window host uploads a GPU copy
/// whenever <see cref="version"/> has moved since its last upload.
/// </summary>
public class Texture2D
{
    private Color32[]? _texels;
    private Func<Color32[]>? _pendingTexels;
    private readonly Func<PictureCoverage>? _pendingCoverage;
    private readonly object? _pendingGate;
    private PictureCoverage? _coverage;
    private int _coverageVersion;
    private bool _texelsPrefetched;
    private MipChain? _mipChain;
    private int _mipChainVersion = -1;

    public Texture2D(int width, int height, bool mipChain = false)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        this.width = width;
        this.height = height;
        _texels = new Color32[width * height];
        hasMipChain = mipChain;
    }

    /// <summary>A texture over texels the caller made (a decoder writing every texel into a reused array).</summary>
    internal Texture2D(int width, int height, Color32[] texels)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ArgumentOutOfRangeException.ThrowIfNotEqual(texels.Length, width * height);
        this.width = width;
        this.height = height;
        _texels = texels;
    }

    /// <summary>
    /// A texture whose texels are made on first use. Loaded pictures a run never reads (a headless run draws
    /// nothing) then cost neither the decoding nor the memory. <paramref name="texels"/> must return width × height.
    /// </summary>
    internal Texture2D(int width, int height, Func<Color32[]> texels, Func<PictureCoverage>? coverage = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        this.width = width;
        this.height = height;
        _pendingTexels = texels;
        _pendingCoverage = coverage;
        _pendingGate = new object();
        // As if the texels had been written and applied once, like an eagerly decoded picture.
        version = 1;
    }

    private Color32[] Texels => _texels ?? MakePendingTexels();

    /// <summary>Whether the texels exist yet (false only for a loaded picture nothing has read).</summary>
    internal bool texelsMade => _texels is not null;

    private Color32[] MakePendingTexels()
    {
        lock (_pendingGate!)
        {
            if (_texels is null)
            {
                _texels = _pendingTexels!();
                _madeAtVersion = version;
            }
            return _texels;
        }
    }

    // The version the texels had when they were decoded; a loaded picture nobody changed since can be decoded again.
    private int _madeAtVersion = -1;

    /// <summary>
    /// Starts decoding a loaded picture on a worker, so the frame that first reads it finds it ready (or waits
    /// only for the rest). Nothing happens for a texture whose texels exist.
    /// </summary>
    public void PrefetchTexels()
    {
        if (_texels is null && _pendingTexels is not null)
        {
            _texelsPrefetched = true;
            ThreadPool.UnsafeQueueUserWorkItem(static t => t.MakePrefetchedTexels(), this, preferLocal: false);
        }
    }

    // A prefetch a level change let go of before a worker ran it decodes nothing: the texels would stay made
    // beside the next level's until the change after it.
    private void MakePrefetchedTexels()
    {
        lock (_pendingGate!)
        {
            if (_texelsPrefetched)
            {
                MakePendingTexels();
            }
        }
    }

    /// <summary>
    /// Which texels cover (alpha at or above half), one bit each. A loaded picture whose texels nothing has asked
    /// for is read for its coverage alone, without keeping (or making) its texels.
    /// </summary>
    public PictureCoverage coverage
    {
        get
        {
            lock (_pendingGate ?? this)
            {
                if (_coverage is { } kept && _coverageVersion == version)
                {
                    return kept;
                }
                // Untouched texels are the file's; texels on their way are read rather than decoding twice.
                var made = _texels is null && !_texelsPrefetched && _pendingCoverage is not null
                    ? _pendingCoverage()
                    : PictureCoverage.Of(Texels, width, height);
                _coverage = made;
                _coverageVersion = version;
                return made;
            }
        }
    }

    /// <summary>Starts reading the coverage on a worker (see <see cref="coverage"/>), so the frame that needs it finds it ready.</summary>
    public void PrefetchCoverage()
    {
        if (_coverage is null && _pendingCoverage is not null)
        {
            ThreadPool.UnsafeQueueUserWorkItem(static t => _ = t.coverage, this, preferLocal: false);
        }
    }

    /// <summary>
    /// Lets go of the decoded texels of a loaded picture that nothing has changed since it was decoded; the next
    /// read decodes it again (its coverage too). The texture keeps its identity, size and GPU copy. False for any other texture.
    /// </summary>
    internal bool ReleaseDecodedTexels()
    {
        if (_pendingGate is null)
        {
            return false;
        }
        lock (_pendingGate)
        {
            // The coverage is read again as well: kept, every stencil met would keep its own.
            _coverage = null;
            _texelsPrefetched = false;
            if (_pendingTexels is null || _texels is null || version != _madeAtVersion)
            {
                return false;
            }
            var released = _texels;
            _texels = null;
            _mipChain = null;
            TexelPool.Return(released);
            return true;
        }
    }

    public string name { get; set; } = "";

    public int width { get; private set; }

    public int height { get; private set; }

    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;

    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Repeat;

    public bool hasMipChain { get; }

    /// <summary>Moves on every change of the texels; hosts compare it with what they uploaded.</summary>
    public int version { get; private set; }

    /// <summary>The texels, row by row from the bottom. Call <see cref="Apply"/> after writing.</summary>
    public Span<Color32> pixels => Texels;

    internal Color32[] PixelArray => Texels;

    /// <summary>Number of levels the raw data holds: the full chain when the texture has one, else 1.</summary>
    public int mipmapCount => hasMipChain ? MipChain.LevelCountFor(width, height) : 1;

    /// <summary>
    /// The full-size image and, when the texture has a mip chain, its smaller levels after it.
    /// The chain is recomputed on demand after <see cref="Apply"/>.
    /// </summary>
    public ReadOnlySpan<Color32> GetRawTextureData() => hasMipChain ? GetMipChain().texels : Texels;

    /// <summary>The box-filtered mip chain of the current texels, rebuilt only when they changed.</summary>
    public MipChain GetMipChain()
    {
        if (_mipChain is null || _mipChain.width != width || _mipChain.height != height)
        {
            _mipChain = new MipChain(width, height);
            _mipChainVersion = version - 1;
        }
        if (_mipChainVersion != version)
        {
            _mipChain.Rebuild(Texels);
            _mipChainVersion = version;
        }
        return _mipChain;
    }

    /// <summary>Copies the texels into <paramref name="destination"/>, resizing it when the sizes differ.</summary>
    public void CopyTo(Texture2D destination)
    {
        if (ReferenceEquals(destination, this))
        {
            return;
        }
        if (destination.width != width || destination.height != height)
        {
            destination.Resize(width, height);
        }
        Texels.AsSpan().CopyTo(destination.Texels);
        destination.Apply();
    }

    public Color32 GetPixel(int x, int y) => Texels[Math.Clamp(y, 0, height - 1) * width + Math.Clamp(x, 0, width - 1)];

    public void SetPixel(int x, int y, Color32 c)
    {
        if ((uint)x < (uint)width && (uint)y < (uint)height)
        {
            Texels[y * width + x] = c;
        }
    }

    public Color32[] GetPixels32() => (Color32[])Texels.Clone();

    public void SetPixels32(ReadOnlySpan<Color32> source)
    {
        if (source.Length != Texels.Length)
        {
            throw new ArgumentException($"Expected {Texels.Length} texels, got {source.Length}.");
        }
        source.CopyTo(Texels);
    }

    public void Fill(Color32 c)
    {
        Texels.AsSpan().Fill(c);
        Apply();
    }

    /// <summary>Marks the texels as changed so the GPU copy is refreshed.</summary>
    public void Apply() => version++;

    public void Resize(int newWidth, int newHeight)
    {
        width = newWidth;
        height = newHeight;
        _pendingTexels = null;
        _texels = new Color32[newWidth * newHeight];
        Apply();
    }

    public override string ToString() => $"{name} {width}x{height}";
}

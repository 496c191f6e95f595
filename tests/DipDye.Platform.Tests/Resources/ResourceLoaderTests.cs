/*
 * Exercises ResourceLoader against a small tree of real files in a temporary folder. The
 * constructor registers the two sample JSON types and writes pictures, levels, a stencil, broken
 * files and a text note; Dispose deletes the tree. Tests load by path without extension, then
 * check the asset, whether its texels have been decoded yet, and the messages gathered in _errors.
 * Reading pixels triggers the decode, so checks that texels are still unmade have to come before
 * such reads.
 */
using System.Text.Json.Serialization;

namespace DipDye.Platform.Tests.Resources;

/// <summary>
/// The JSON holds references as path strings without extension, or null for an empty one; Resolve
/// turns them into assets through a loader.
/// </summary>
public sealed record SampleLevel(string name, AssetRef<Texture2D> goal, List<AssetRef<SampleStencil>> stencils);

public sealed record SampleStencil(int id, AssetRef<Texture2D> picture);

[JsonSerializable(typeof(SampleLevel))]
[JsonSerializable(typeof(SampleStencil))]
public sealed partial class SampleJsonContext : JsonSerializerContext;

/// <summary>
/// xunit does not run classes of one collection in parallel, so these tests do not overlap with
/// others that share this collection name.
/// </summary>
[Collection(DipDye.Platform.Tests.Graphics.TexelPoolTests.LevelChanges)]
public sealed class ResourceLoaderTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance for each test case, so no case sees the files, cache or errors
    /// of another.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("dipdye-res-").FullName;
    private readonly List<string> _errors = [];
    private readonly ResourceLoader _loader;

    public ResourceLoaderTests()
    {
        _loader = new ResourceLoader(_root, _errors.Add)
            .RegisterJson(SampleJsonContext.Default.SampleLevel)
            .RegisterJson(SampleJsonContext.Default.SampleStencil);
        // Two opposite corners with different colours reveal a flipped row order or mirrored
        // columns.
        var picture = new Texture2D(3, 2);
        picture.SetPixel(0, 0, new Color32(255, 0, 0));
        picture.SetPixel(2, 1, new Color32(0, 0, 255));
        Write("1024Textures/level_3.png", TextureIO.EncodePng(picture));
        Write("Stencils/Star.png", TextureIO.EncodePng(picture));
        Write("Stencils/Star.json", """{ "id": 4, "picture": "Stencils/Star" }"""u8.ToArray());
        Write("Levels/Level0.json", """{ "name": "first", "goal": "1024Textures/level_3", "stencils": ["Stencils/Star", null] }"""u8.ToArray());
        Write("Levels/Level10.json", """{ "name": "tenth", "goal": null, "stencils": [] }"""u8.ToArray());
        Write("Levels/Level2.json", """{ "name": "second", "goal": null, "stencils": [] }"""u8.ToArray());
        // Cut off before its closing brace, and with a number where a reference belongs, so
        // parsing fails.
        Write("Levels/Broken.json", """{ "name": "broken", "goal": 12 """u8.ToArray());
        // Starts with the first four bytes of the PNG signature, then goes on with bytes that form
        // no picture.
        Write("Textures/Broken.png", [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3]);
        Write("Notes/readme.txt", "hello"u8.ToArray());
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private void Write(string relative, byte[] bytes)
    {
        var file = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
    }

    [Fact]
    public void PngLoadsWithTheBottomRowFirstAndIsCached()
    {
        var texture = _loader.Load<Texture2D>("1024Textures/level_3");

        Assert.NotNull(texture);
        Assert.Equal((3, 2), (texture.width, texture.height));
        Assert.Equal(new Color32(255, 0, 0), texture.GetPixel(0, 0));
        Assert.Equal(new Color32(0, 0, 255), texture.GetPixel(2, 1));
        Assert.Equal("level_3", texture.name);
        Assert.Same(texture, _loader.Load<Texture2D>("1024Textures/level_3"));
        // The sprite shares the cached texture rather than getting a second one.
        Assert.Same(texture, _loader.Load<Sprite>("1024Textures/level_3")!.texture);
        Assert.Empty(_errors);
    }

    [Fact]
    public void PictureIsDecodedOnFirstReadIntoTheTexelsAnEagerDecodeGives()
    {
        var eager = TextureIO.DecodePng(File.ReadAllBytes(Path.Combine(_root, "1024Textures/level_3.png")));

        var texture = _loader.Load<Texture2D>("1024Textures/level_3")!;

        // Size and version are known before decoding. The texels appear with GetPixels32, and that
        // decode must not raise the version, or it would look like a change by the game.
        Assert.False(texture.texelsMade);
        Assert.Equal((eager.width, eager.height, eager.version), (texture.width, texture.height, texture.version));
        Assert.Equal(eager.GetPixels32(), texture.GetPixels32());
        Assert.True(texture.texelsMade);
        Assert.Equal(eager.version, texture.version);
        Assert.Empty(_errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void UnloadingDropsTheDecodedTexelsOfAPictureInUseUnlessTheGameChangedThem(bool changed)
    {
        var texture = _loader.Load<Texture2D>("1024Textures/level_3")!;
        var decoded = texture.GetPixels32();
        if (changed)
        {
            texture.SetPixel(1, 1, new Color32(9, 9, 9));
            texture.Apply();
            decoded = texture.GetPixels32();
        }

        _loader.UnloadUnusedAssets();

        // Checked before the pixels are read again, since that read would decode a dropped
        // picture. Edited texels have to stay because the file cannot give them back; unedited
        // ones can be made anew.
        Assert.Equal(changed, texture.texelsMade);
        Assert.Same(texture, _loader.Load<Texture2D>("1024Textures/level_3"));
        Assert.Equal(decoded, texture.GetPixels32());
        Assert.Empty(_errors);
    }

    [Fact]
    public void PicturesDecodedIntoTheArraysOfReleasedOnesKeepTheirOwnTexels()
    {
        var other = new Texture2D(3, 2);
        other.Fill(new Color32(1, 200, 3));
        Write("1024Textures/level_4.png", TextureIO.EncodePng(other));
        var first = _loader.Load<Texture2D>("1024Textures/level_3")!;
        var firstTexels = first.GetPixels32();

        // The first picture gives up its texels before the second is decoded, so the second may
        // take over that array. Reading the first again then decodes it anew, and the final
        // comparison shows that this did not overwrite the second.
        _loader.UnloadUnusedAssets();
        var second = _loader.Load<Texture2D>("1024Textures/level_4")!;
        var secondTexels = second.GetPixels32();

        Assert.Equal(other.GetPixels32(), secondTexels);
        Assert.Equal(firstTexels, first.GetPixels32());
        Assert.Equal(secondTexels, second.GetPixels32());
        Assert.Empty(_errors);
    }

    // A stencil's picture with every alpha around the cover threshold, in rows that are not whole 64-texel words.
    private Texture2D StencilPicture(string relative, int width, int height, int seed)
    {
        var random = new Random(seed);
        var picture = new Texture2D(width, height);
        foreach (ref var c in picture.pixels)
        {
            c = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)(126 + random.Next(4)));
        }
        Write(relative, TextureIO.EncodePng(picture));
        // Decoding the file separately gives reference texels that can be read without touching
        // the loader's own texture.
        return TextureIO.DecodePng(File.ReadAllBytes(Path.Combine(_root, relative)));
    }

    [Theory]
    [InlineData(1024, 512, 5)]
    [InlineData(61, 37, 1)]
    [InlineData(3, 2, 2)]
    public void StencilsPaintedWhereNothingDrawsThemAreReadForTheirCoverageWithoutMakingTheirTexels(int width, int height, int stencils)
    {
        // ToList writes the files at once; a lazy sequence would leave them missing when the
        // loader looks for them. The index serves as seed, so the stencils get different texels.
        var eager = Enumerable.Range(0, stencils).Select(i => StencilPicture($"Stencils/Cover{i}.png", width, height, i)).ToList();
        var pictures = Enumerable.Range(0, stencils).Select(i => _loader.Load<Texture2D>($"Stencils/Cover{i}")!).ToList();
        var surface = new PaintSurface(8);

        pictures.ForEach(p => p.PrefetchCoverage());
        var masks = pictures.Select(p => surface.MaskOf(p, EggHalf.Top)).ToArray();
        surface.Fill(new Color32(1, 2, 3), masks);

        Assert.All(pictures, p => Assert.False(p.texelsMade, p.name + " made its texels"));
        for (int i = 0; i < stencils; i++)
        {
            var coverage = pictures[i].coverage;
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    Assert.Equal(eager[i].GetPixel(x, y).a >= CoverageMask.CoverAlpha, coverage.IsCovered(x, y));
                }
            }
            Assert.Equal(CoverageMask.FromPicture(eager[i], EggHalf.Top, 8, 8).CountCovered(), masks[i].CountCovered());
        }
        Assert.Empty(_errors);
    }

    [Fact]
    public void APicturesCoverageFollowsItsTexelsOnceTheGameChangesThem()
    {
        StencilPicture("Stencils/Cover.png", 4, 4, 3);
        var picture = _loader.Load<Texture2D>("Stencils/Cover")!;
        bool before = picture.coverage.IsCovered(1, 2);

        // Alpha goes to the other side of the threshold, so the expected coverage flips whichever
        // way the seed left it.
        picture.SetPixel(1, 2, new Color32(0, 0, 0, before ? (byte)0 : (byte)255));
        picture.Apply();

        Assert.Equal(!before, picture.coverage.IsCovered(1, 2));
        // Unloading must not bring back coverage from the file, which still holds the old alpha.
        _loader.UnloadUnusedAssets();
        Assert.Equal(!before, picture.coverage.IsCovered(1, 2));
    }

    [Fact]
    public void APrefetchedPictureIsDecodedOnAWorkerIntoTheSameTexels()
    {
        var eager = TextureIO.DecodePng(File.ReadAllBytes(Path.Combine(_root, "1024Textures/level_3.png")));
        var texture = _loader.Load<Texture2D>("1024Textures/level_3")!;

        texture.PrefetchTexels();

        // Waits on the flag instead of reading pixels, because a read would decode on this thread
        // and prove nothing about the worker.
        Assert.True(SpinWait.SpinUntil(() => texture.texelsMade, TimeSpan.FromMinutes(1)), "the worker never decoded it");
        Assert.Equal(eager.GetPixels32(), texture.GetPixels32());
        Assert.Equal(eager.version, texture.version);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(-1)]
    public void DamagedPictureIsJudgedWhenLoadedNotWhenFirstRead(int offsetInImageData)
    {
        var random = new Random(1);
        var picture = new Texture2D(40, 30);
        foreach (ref var c in picture.pixels)
        {
            c = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), 255);
        }
        var png = TextureIO.EncodePng(picture);
        // A PNG chunk is a four-byte big-endian length, a four-byte type, then the data. So the
        // data begins 4 bytes after the start of the type, and its length sits 8 bytes before the
        // data.
        int idat = png.AsSpan().IndexOf("IDAT"u8) + 4;
        int length = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(idat - 8));
        // The modulo turns -1 into the last byte: (-1 + length) % length = length - 1. XOR with a
        // non-zero value is sure to change the byte, and the chunk checksum is left as it was.
        png[idat + (offsetInImageData + length) % length] ^= 0x5A;
        Write("Textures/Damaged.png", png);
        bool decodes = true;
        try
        {
            // The eager decoder sets the expectation, so the test does not assume which damage is
            // fatal.
            TextureIO.DecodePng(png);
        }
        catch (InvalidDataException)
        {
            decodes = false;
        }

        var texture = _loader.Load<Texture2D>("Textures/Damaged");

        Assert.Equal(decodes, texture is not null);
        Assert.Equal(decodes ? 0 : 1, _errors.Count);
        // A damaged picture that still loads must already have its texels made by Load; a null one
        // passes this line trivially.
        Assert.True(texture?.texelsMade ?? true);
    }

    [Fact]
    public void JsonAssetResolvesTheAssetsItNames()
    {
        var level = _loader.Load<SampleLevel>("Levels/Level0");

        Assert.NotNull(level);
        Assert.Same(_loader.Load<Texture2D>("1024Textures/level_3"), level.goal.Resolve(_loader));
        var star = level.stencils[0].Resolve(_loader);
        Assert.Equal(4, star?.id);
        Assert.Same(_loader.Load<Texture2D>("Stencils/Star"), star!.picture.Resolve(_loader));
        // A null entry becomes an empty reference that resolves to null without an error.
        Assert.True(level.stencils[1].isEmpty);
        Assert.Null(level.stencils[1].Resolve(_loader));
        Assert.Empty(_errors);
    }

    [Fact]
    public void LoadAllReturnsTheReadableAssetsSortedByName()
    {
        var names = _loader.LoadAll<SampleLevel>("Levels").Select(l => l.name);

        // File names are compared as text, so Level10 comes before Level2. Broken.json is left out
        // and reported without stopping the rest.
        Assert.Equal(["first", "tenth", "second"], names);
        Assert.Single(_errors, e => e.Contains("Broken.json"));
    }

    /// <summary>
    /// A file that does not exist, a path that climbs out of the root, and a file that exists but
    /// is not a picture are reported alike.
    /// </summary>
    [Theory]
    [InlineData("Levels/Level99")]
    [InlineData("../outside")]
    [InlineData("Notes/readme")]
    public void MissingResourceGivesNullAndOneErrorNamingIt(string path)
    {
        Assert.Null(_loader.Load<Texture2D>(path));
        Assert.Single(_errors, e => e.Contains(path));
    }

    [Theory]
    [InlineData("Textures/Broken", "Broken.png")]
    [InlineData("Levels/Broken", "Broken.json")]
    public void CorruptFileGivesNullAndOneErrorNamingTheFile(string path, string file)
    {
        object? asset = file.EndsWith(".png") ? _loader.Load<Texture2D>(path) : _loader.Load<SampleLevel>(path);

        Assert.Null(asset);
        var error = Assert.Single(_errors);
        Assert.Contains(file, error);
    }

    [Fact]
    public void UnregisteredTypeIsRefusedWithAnError()
    {
        // The same file loads as TextAsset below, so the refusal is about the type and not the
        // path.
        Assert.Null(_loader.Load<string>("Notes/readme"));
        Assert.Single(_errors);
        Assert.Equal("hello", _loader.Load<TextAsset>("Notes/readme")?.text);
    }

    [Fact]
    public void EngineLoaderReportsThroughTheEngineConsole()
    {
        var engine = new Engine(new EngineOptions { Headless = true, ResourcesRoot = _root });
        var lines = new List<LogLine>();
        engine.Console.LineWritten += lines.Add;

        Assert.Null(engine.Resources.Load<Texture2D>("Stencils/Nothing"));
        Assert.NotNull(engine.Resources.Load<Texture2D>("Stencils/Star"));

        // Two loads ran, so a single line also shows that the successful one wrote nothing.
        var line = Assert.Single(lines);
        Assert.Equal(LogType.Error, line.Type);
        Assert.Contains("Stencils/Nothing", line.Message);
    }
}

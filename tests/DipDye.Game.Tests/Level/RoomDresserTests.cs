using DipDye.Platform;

namespace DipDye.Game.Tests;

/// <summary>The room takes each city's patterns, or a plain grey wall, on the materials of the objects handed in.</summary>
public sealed class RoomDresserTests : IDisposable
{
    private readonly GameTestWorld _world = new();
    private readonly City _city = new()
    {
        backgroundPattern = new Texture2D(2, 2),
        TableCloths = [new Texture2D(2, 2), new Texture2D(2, 2)],
        View = new Texture2D(2, 2),
    };

    public void Dispose() => _world.Dispose();

    // The material sits on a child, as it does on the authored wall.
    private (GameObject, Material) Part(string name)
    {
        var root = _world.Engine.Create(name);
        var material = new Material();
        _world.Engine.Create("Mesh", root.transform).AddComponent<MeshRenderer>(r => r.sharedMaterial = material);
        return (root, material);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheCitysPatternsGoOnTheRoomOrTheWallTurnsGrey(bool grey)
    {
        var ((wall, wallMat), (cloth, clothMat), (window, windowMat)) = (Part("Wall"), Part("Cloth"), Part("Window"));
        var placeholder = new Material { color = Color.red };
        var dresser = new RoomDresser { WallObject = wall, ClothObject = cloth, WindowObject = window };
        wallMat.color = Color.red;

        dresser.Dress(_city, grey, Color.grey, placeholder);

        Assert.Same(grey ? null : _city.backgroundPattern, wallMat.mainTexture);
        Assert.Equal(grey ? Color.grey : Color.white, wallMat.color);
        Assert.Equal(grey ? Color.grey : Color.red, placeholder.color);
        Assert.Same(_city.TableCloths[0], clothMat.mainTexture);
        Assert.Same(_city.View, windowMat.mainTexture);
        // Seen small and at a slant, the patterns are drawn through their mip levels.
        Assert.All(new[] { clothMat, windowMat }, m => Assert.Equal(FilterMode.Trilinear, m.mainTexture!.filterMode));
    }

    [Fact]
    public void AMaterialHandedInIsKeptAndARoomWithoutPartsIsLeftAlone()
    {
        var kept = new Material();
        var dresser = new RoomDresser { wallMat = kept };

        dresser.Dress(_city, alwaysGreyBg: false, Color.grey, placeholder: null);

        Assert.Same(_city.backgroundPattern, kept.mainTexture);
        Assert.Null(dresser.clothMat);
        Assert.Null(dresser.windowMat);
    }
}

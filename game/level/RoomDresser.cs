using DipDye.Platform;

namespace DipDye.Game;

/// <summary>
/// Dresses the room for a city: the wall's pattern (or plain grey), the table cloth and the view from the window.
/// The room's objects are handed in by the scene; their materials are taken from them on first use and kept.
/// </summary>
public sealed class RoomDresser
{
    public GameObject? WallObject;
    public GameObject? ClothObject;
    public GameObject? WindowObject;
    public Material? wallMat;
    public Material? clothMat;
    public Material? windowMat;

    /// <summary>The city's patterns on the wall, the cloth and the window; a grey wall (and placeholder) instead when asked.</summary>
    public void Dress(City city, bool alwaysGreyBg, Color greyWall, Material? placeholder)
    {
        wallMat ??= SharedMaterial(WallObject);
        clothMat ??= SharedMaterial(ClothObject);
        windowMat ??= SharedMaterial(WindowObject);
        if (wallMat is not null)
        {
            if (alwaysGreyBg)
            {
                wallMat.mainTexture = null;
                wallMat.color = greyWall;
                if (placeholder is not null)
                {
                    placeholder.color = greyWall;
                }
            }
            else
            {
                wallMat.mainTexture = Slanted(city.backgroundPattern);
                wallMat.color = Color.white;
            }
        }
        if (clothMat is not null && city.TableCloths.Length > 0)
        {
            clothMat.mainTexture = Slanted(city.TableCloths[0]);
        }
        if (windowMat is not null)
        {
            windowMat.mainTexture = Slanted(city.View);
        }
    }

    // The room's patterns are seen small and at a slant: drawn through mip levels, their fine lines do not shimmer.
    private static Texture2D? Slanted(Texture2D? texture)
    {
        if (texture is not null)
        {
            texture.filterMode = FilterMode.Trilinear;
        }
        return texture;
    }

    /// <summary>The shared material of an object's renderer, or of its first child's.</summary>
    public static Material? SharedMaterial(GameObject? go) =>
        go?.GetComponent<MeshRenderer>()?.sharedMaterial ?? go?.GetComponentInChildren<MeshRenderer>()?.sharedMaterial;
}

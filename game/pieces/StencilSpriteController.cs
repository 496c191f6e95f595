/*
 * Keeps five display slots, each made of a quad, a material and the stencil it shows, in step with
 * the stencils on the egg. StencilManager passes the rack index as the slot number; SetStencil
 * fills and shows that slot, and RemoveStencil empties and hides it. The private setter and the
 * three lookups by slot map a number to the separate fields, so their numbering has to agree.
 */
using DipDye.Platform;

namespace DipDye.Game;

/// <summary>Five slots that show the picture of each stencil on the egg at its rack index.</summary>
public sealed class StencilSpriteController : Component
{
    /// <summary>
    /// Bounds the reset loop and the range checks. Another slot needs new fields and a new case in
    /// each of the four slot switches as well as a higher count.
    /// </summary>
    public const int SlotCount = 5;

    public Texture2D? defaultTexture;
    public LevelController? levelController;
    public GameObject? FirstQuad;
    public GameObject? SecondQuad;
    public GameObject? ThirdQuad;
    public GameObject? FourthQuad;
    public GameObject? FifthQuad;
    public Material? First;
    public Material? Second;
    public Material? Third;
    public Material? Fourth;
    public Material? Fifth;
    public Stencil? firstStencil;
    public Stencil? secondStencil;
    public Stencil? thirdStencil;
    public Stencil? fourthStencil;
    public Stencil? fifthStencil;

    public void Init(LevelController lc)
    {
        ResetTextures();
        levelController = lc;
    }

    public void ResetTextures()
    {
        for (int i = 0; i < SlotCount; i++)
        {
            MaterialAt(i)?.SetTexture(Material.MainTex, null);
            QuadAt(i)?.SetActive(false);
        }
    }

    public void SetStencil(Stencil s, int order)
    {
        Debug.Log("order " + order);
        // The cast turns a negative index into a huge one, so a single test rejects both ends: -1,
        // for a stencil not in the rack, becomes 4294967295, and a sixth stencil's index 5 fails
        // too.
        if ((uint)order >= SlotCount)
        {
            Debug.Log("SomethingWrongSetStencil");
            return;
        }
        MaterialAt(order)?.SetTexture(Material.MainTex, GetTexture(s));
        // The badge draws the picture on the half of a small egg the stencil covers.
        MaterialAt(order)?.SetFloat("_Top", s.modelType == ModelType.Top ? 1f : 0f);
        QuadAt(order)?.SetActive(true);
        SetStencilAt(order, s);
    }

    // The slot alone says what to clear; the stencil is accepted for the call's symmetry with SetStencil.
    public void RemoveStencil(Stencil s, int order)
    {
        _ = s;
        if ((uint)order >= SlotCount)
        {
            return;
        }
        MaterialAt(order)?.SetTexture(Material.MainTex, null);
        QuadAt(order)?.SetActive(false);
        SetStencilAt(order, null);
    }

    /// <summary>
    /// Prefers the stencil's own texture, then a loaded resource, then defaultTexture. The result
    /// is null when defaultTexture is unassigned as well, and the slot is then shown without a
    /// picture.
    /// </summary>
    public Texture2D? GetTexture(Stencil s)
    {
        if (s.texture is { } texture)
        {
            return texture;
        }
        Debug.LogError("there is a problemabout get texture at stencilsprite controller");
        // The reference is the texture itself, so without one its text is empty.
        const string reference = "";
        var loaded = engine.Resources.Load<Texture2D>("Stencils/" + reference);
        if (loaded is not null)
        {
            return loaded;
        }
        Debug.LogError("Coulndt find texture: " + reference);
        return defaultTexture;
    }

    public void PrepareStencilsBeforePaint()
    {
    }

    /// <summary>
    /// Null means either a slot outside 0 to 4 or a field left unassigned. Callers use ?. on the
    /// result, so an unassigned quad is skipped while the rest of the slot is still updated.
    /// </summary>
    public GameObject? QuadAt(int slot) => slot switch
    {
        0 => FirstQuad,
        1 => SecondQuad,
        2 => ThirdQuad,
        3 => FourthQuad,
        4 => FifthQuad,
        _ => null,
    };

    public Material? MaterialAt(int slot) => slot switch
    {
        0 => First,
        1 => Second,
        2 => Third,
        3 => Fourth,
        4 => Fifth,
        _ => null,
    };

    /// <summary>
    /// Null stands for an empty slot as well as for a number out of range.
    /// </summary>
    public Stencil? StencilAt(int slot) => slot switch
    {
        0 => firstStencil,
        1 => secondStencil,
        2 => thirdStencil,
        3 => fourthStencil,
        4 => fifthStencil,
        _ => null,
    };

    private void SetStencilAt(int slot, Stencil? s)
    {
        switch (slot)
        {
            case 0: firstStencil = s; break;
            case 1: secondStencil = s; break;
            case 2: thirdStencil = s; break;
            case 3: fourthStencil = s; break;
            case 4: fifthStencil = s; break;
        }
    }
}

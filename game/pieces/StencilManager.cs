/*
 * Builds the stencil rack for a level and passes each put-on or take-off to the slot display. Init
 * clears the display, creates one StencilController per stencil, sets them in a centred row, then
 * lets SetPositions override that row where the layout asks for it. The arithmetic sits in the
 * static CentredRow and Layout, which touch no scene objects. A stencil's place in the stencils
 * list is also its slot number in StencilSpriteController, so the two must keep the same order.
 */
using System.Numerics;
using DipDye.Platform;

namespace DipDye.Game;

/// <summary>The stencil rack: one stencil object per stencil of the level, laid out, and the slot display kept in step.</summary>
public sealed class StencilManager : Component
{
    public const float RowHeight = 0.732f;

    public GameObject? Shelf;
    public LevelController? levelController;
    public GameObject? StencilButtonsParent;
    public StencilSpriteController? stencilSpriteController;
    public List<StencilController> stencils = [];
    public Vector3 LeftPos = new(-2.5f, -1.4f, 0f);
    public Vector3 RightPos = new(2.5f, -1.4f, 0f);

    public void Init(LevelController lc)
    {
        levelController = lc;
        stencilSpriteController?.ResetTextures();
        stencilSpriteController?.Init(lc);
        InitStencilsNew();
        RearrangeStencils();
        SetPositions();
        // The places are final only after SetPositions, so the controllers are told to set their
        // initial position last.
        foreach (var s in stencils)
        {
            SetInitialPos(s);
        }
    }

    public void InitStencilsNew()
    {
        var lc = levelController;
        var template = PrefabUtils.existing?.StencilPrefab;
        if (lc?.currentLevel is not { } level)
        {
            return;
        }
        if (template is null)
        {
            Debug.LogError("No stencil template: the rack stays empty");
            return;
        }
        var parent = (StencilButtonsParent ?? gameObject).transform;
        for (int i = 0; i < level.Stencils.Count; i++)
        {
            var controller = engine.Instantiate(template, parent).GetComponent<StencilController>();
            if (controller is null)
            {
                Debug.LogError("The stencil template has no StencilController");
                continue;
            }
            stencils.Add(controller);
            controller.Init(lc, i);
        }
    }

    public void RearrangeStencils() => RearrangeStencils(stencils);

    public void RearrangeStencils(IReadOnlyList<StencilController> list)
    {
        var positions = CentredRow(list.Count, GameSettings.asset.gapBetweenStencils);
        for (int i = 0; i < list.Count; i++)
        {
            list[i].transform.localPosition = positions[i];
        }
    }

    public void SetPositions()
    {
        var layout = Layout(stencils.Count, GameSettings.model.stencilsOnSingleRow, GameSettings.asset.gapBetweenStencils, LeftPos, RightPos);
        if (layout.commonShelf is { } show)
        {
            Shelf?.SetActive(show);
        }
        // RearrangeStencils has already put the stencils in the centred row, which is the right
        // place for them here.
        if (!layout.moved)
        {
            return;
        }
        for (int i = 0; i < stencils.Count; i++)
        {
            stencils[i].transform.localPosition = layout.places[i];
            // Stencils 0 and 1 stand apart at the sides and need their own shelves. With four or
            // more stencils, SetAppereance has switched these off before.
            if (i < 2)
            {
                stencils[i].SetShelf(true);
            }
        }
    }

    /// <summary>The places of a centred row of <paramref name="n"/> stencils.</summary>
    public static Vector3[] CentredRow(int n, float gap)
    {
        var places = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            // Shifts the row left by half its width so that it centres on x = 0: with n = 3 and
            // gap = 2 the x values are -2, 0 and 2, with n = 2 they are -1 and 1.
            places[i] = new Vector3(gap * i - (n - 1) * 0.5f * gap, RowHeight, 0f);
        }
        return places;
    }

    /// <summary>
    /// The rack layout: where each stencil stands, whether the common shelf is shown (none: as the asset has it)
    /// and whether stencils 0 and 1 moved to the sides.
    /// </summary>
    public static (Vector3[] places, bool? commonShelf, bool moved) Layout(int n, bool singleRow, float gap, Vector3 left, Vector3 right)
    {
        var places = CentredRow(n, gap);
        if (n <= 2)
        {
            return (places, true, false);
        }
        if (!singleRow && n == 3)
        {
            return (places, null, false);
        }
        // Reached with three stencils in single-row mode, or with four or more in either mode. The
        // first two go to the sides and the others form a centred row: n = 5 with gap 2 puts
        // stencils 2, 3 and 4 at x = -2, 0 and 2.
        bool? shelf = n == 3 ? false : null;
        places[0] = left;
        places[1] = right;
        var rest = CentredRow(n - 2, gap);
        for (int i = 2; i < n; i++)
        {
            places[i] = rest[i - 2];
        }
        return (places, shelf, true);
    }

    public void SetInitialPos(StencilController s) => s.SetInitialPos();

    /// <summary>
    /// Compares by reference, so two stencils with equal data keep separate slots. A stencil
    /// outside the rack gives -1, which the slot display rejects.
    /// </summary>
    public int GetIndex(Stencil s) => stencils.FindIndex(c => ReferenceEquals(c.stencil, s));

    public void SetStencil(Stencil s) => stencilSpriteController?.SetStencil(s, GetIndex(s));

    public void RemoveStencil(Stencil s) => stencilSpriteController?.RemoveStencil(s, GetIndex(s));

    // Painting goes through the egg; a stencil has nothing to do when its egg is dipped.
    public void Paint(Stencil s) => _ = s;
}

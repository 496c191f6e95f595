using DipDye.Platform;

namespace DipDye.Game;

/// <summary>Shows a rack stencil as its half-shell (or its replacement model) wearing the stencil's picture.</summary>
public sealed class StencilModelController : Component
{
    public Stencil? stencil;
    public ModelType modelType;
    public GameObject? TopModel;
    public GameObject? BottomModel;

    public void Init(Stencil s)
    {
        stencil = s;
        UpdateTexture();
        UpdateModelType();
        if (!s.isModel)
        {
            return;
        }
        bool top = s.modelType == ModelType.Top;
        var shell = top ? TopModel : BottomModel;
        var replacement = ReplacementOf(engine, s);
        if (shell is null || replacement is null)
        {
            return;
        }
        var place = shell.transform.localPosition;
        shell.SetActive(false);
        var model = engine.Instantiate(replacement, shell.transform.parent);
        model.transform.localPosition = place;
        if (model.GetComponent<StencilRepositionController>() is { } nudge)
        {
            // The stencil's own data says how far its model sits from the half-shell's place.
            nudge.AddToPosition = s.ObjectToReplaceModel?.AddToPosition ?? nudge.AddToPosition;
            model.transform.localPosition += nudge.AddToPosition;
        }
        if (top)
        {
            TopModel = model;
        }
        else
        {
            BottomModel = model;
        }
    }

    /// <summary>The template a stencil names for its replacement model; a missing one is logged and the half-shell stays.</summary>
    public static Template? ReplacementOf(Engine engine, Stencil s)
    {
        var name = s.ObjectToReplaceModel?.templateName;
        var template = string.IsNullOrEmpty(name) ? null : engine.Templates.Get(name);
        if (template is null)
        {
            engine.Console.LogError("No replacement model \"" + name + "\" for stencil " + s.name);
        }
        return template;
    }

    public void UpdateTexture()
    {
        SetPicture(BottomModel);
        SetPicture(TopModel);
    }

    private void SetPicture(GameObject? model)
    {
        if (model?.GetComponentInChildren<MeshRenderer>(true) is { } r)
        {
            r.material.SetTexture(Material.MainTex, stencil?.texture);
        }
    }

    public void UpdateModelType()
    {
        if (stencil is null)
        {
            return;
        }
        modelType = stencil.modelType;
        if (modelType == ModelType.Bottom)
        {
            BottomModel?.SetActive(true);
            TopModel?.SetActive(false);
        }
        else if (modelType == ModelType.Top)
        {
            TopModel?.SetActive(true);
            BottomModel?.SetActive(false);
        }
    }

    public void ToggleActive(bool enable)
    {
        if (modelType == ModelType.Top)
        {
            TopModel?.SetActive(enable);
        }
        else if (modelType == ModelType.Bottom)
        {
            BottomModel?.SetActive(enable);
        }
    }
}

using System.Numerics;
using DipDye.Platform;

namespace DipDye.Game;

/// <summary>Shows a rack stencil as its half-shell (or its replacement model) wearing the stencil's picture.</summary>
public sealed class StencilModelController : Component
{
    public Stencil? stencil;
    public ModelType modelType;
    public GameObject? TopModel;
    public GameObject? BottomModel;

    /// <summary>
    /// Height, local to the stencil, of the shelf a model wider than its cup stands on (a top half's rim, a belt);
    /// none keeps the model where the egg picks it up. A top half then sits over its cup instead of floating above it.
    /// </summary>
    public float? restHeight;

    /// <summary>The cup's rim: its height (local to the stencil) and radius. A model that narrows below it sits on it.</summary>
    public float cupTop;

    public float cupRadius;

    /// <summary>Where the models' holder rests, local to the stencil; the egg picks the model up at the origin.</summary>
    public Vector3 restPlace;

    private const string LiftTweenId = "rack model lift";

    public void Init(Stencil s)
    {
        stencil = s;
        UpdateTexture();
        UpdateModelType();
        if (s.isModel)
        {
            Replace(s);
        }
        Rest();
    }

    private void Replace(Stencil s)
    {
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

    /// <summary>The object holding both models; its place is what rests and lifts.</summary>
    public Transform? Holder => (TopModel ?? BottomModel)?.transform.parent;

    /// <summary>Puts the models' holder where the shown model rests on its cup.</summary>
    public void Rest()
    {
        if (Holder is not { } holder || restHeight is not float height || Shown() is not { } shown)
        {
            return;
        }
        holder.KillTweens();
        holder.localPosition = Vector3.Zero;
        var (lowest, footprint) = Foot(shown, holder);
        // A bowl sits on its cup's rim; a dome, wider than the cup, stands on the shelf around it.
        float rest = footprint <= cupRadius ? cupTop : height;
        restPlace = new Vector3(0, rest - lowest, 0);
        holder.localPosition = restPlace;
    }

    /// <summary>Raises the model from its cup to where the egg takes it, in <paramref name="seconds"/>.</summary>
    public void Lift(float seconds) => MoveHolder(Vector3.Zero, seconds);

    /// <summary>Lowers the model back into its cup, in <paramref name="seconds"/>.</summary>
    public void Settle(float seconds) => MoveHolder(restPlace, seconds);

    private void MoveHolder(Vector3 to, float seconds)
    {
        if (Holder is not { } holder)
        {
            return;
        }
        holder.KillTweens();
        if (seconds <= 0)
        {
            holder.localPosition = to;
            return;
        }
        holder.MoveLocalTo(to, seconds).WithId(LiftTweenId);
    }

    private GameObject? Shown() => modelType == ModelType.Top ? TopModel : modelType == ModelType.Bottom ? BottomModel : null;

    /// <summary>
    /// The lowest height of the model's drawn meshes (local to the holder) and how close to the middle its lowest
    /// part comes: a bowl's pole or a small clip finds the cup there, a dome's rim or a belt passes round it.
    /// </summary>
    private static (float lowest, float footprint) Foot(GameObject model, Transform holder)
    {
        const float Band = 0.04f;
        var toHolder = holder.worldToLocalMatrix;
        var renderers = model.GetComponentsInChildren<MeshRenderer>(true);
        // Two passes over the vertices rather than a list of thousands of them every level: the lowest first,
        // then the narrowest point of the band above it.
        float lowest = float.PositiveInfinity;
        foreach (var r in renderers)
        {
            if (r.mesh is not { } mesh || !r.gameObject.activeSelf)
            {
                continue;
            }
            var toLocal = r.transform.localToWorldMatrix * toHolder;
            foreach (var v in mesh.vertices)
            {
                lowest = MathF.Min(lowest, Vector3.Transform(v, toLocal).Y);
            }
        }
        if (float.IsPositiveInfinity(lowest))
        {
            return (0, 0);
        }
        float footprint = float.PositiveInfinity;
        foreach (var r in renderers)
        {
            if (r.mesh is not { } mesh || !r.gameObject.activeSelf)
            {
                continue;
            }
            var toLocal = r.transform.localToWorldMatrix * toHolder;
            foreach (var v in mesh.vertices)
            {
                var p = Vector3.Transform(v, toLocal);
                if (p.Y <= lowest + Band)
                {
                    footprint = MathF.Min(footprint, MathF.Sqrt(p.X * p.X + p.Z * p.Z));
                }
            }
        }
        return (lowest, footprint);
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

    // The shell and the frosted sheet under it both read the picture.
    private void SetPicture(GameObject? model)
    {
        if (model is null)
        {
            return;
        }
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>(true))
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

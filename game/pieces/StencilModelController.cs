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

    /// <summary>How the holder is turned at rest: towards the player, so a pattern low on a bowl is not seen edge-on.</summary>
    public Quaternion restTurn = Quaternion.Identity;

    /// <summary>The holder's scale at rest: a turned model is drawn no taller than it stands upright.</summary>
    public float restScale = 1;

    // Where the holder would rest upright: the level is framed from there, so the turn cannot change the framing.
    private Vector3 uprightPlace;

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

    /// <summary>
    /// Puts the models' holder where the shown model rests on its cup, turned <paramref name="degrees"/> about its
    /// side-to-side axis, or as far as its pattern needs to face the player when none is given.
    /// </summary>
    public void Rest(float? degrees = null)
    {
        if (Holder is not { } holder || restHeight is not float height || Shown() is not { } shown)
        {
            return;
        }
        holder.KillTweens();
        holder.localPosition = Vector3.Zero;
        holder.localRotation = Quaternion.Identity;
        holder.localScale = Vector3.One;
        var (lowest, footprint) = Foot(shown, holder, Quaternion.Identity);
        // A bowl sits on its cup's rim; a dome, wider than the cup, stands on the shelf around it.
        float rest = footprint <= cupRadius ? cupTop : height;
        restTurn = degrees is float given ? Turn(given) : stencil is { isModel: false } s ? TurnToPlayer(s, holder) : Quaternion.Identity;
        restScale = 1;
        restPlace = uprightPlace = new Vector3(0, rest - lowest, 0);
        if (restTurn != Quaternion.Identity)
        {
            // Drawn inside the box it fills upright, which is what the level is framed from: no taller nor deeper,
            // standing on the same height, centred front to back.
            var (low, high) = Span(shown, holder, Quaternion.Identity);
            var (turnedLow, turnedHigh) = Span(shown, holder, restTurn);
            var size = high - low;
            var turned = Vector3.Max(turnedHigh - turnedLow, new Vector3(1e-3f));
            restScale = MathF.Min(1, MathF.Min(size.Y / turned.Y, size.Z / turned.Z));
            restPlace = new Vector3(0,
                uprightPlace.Y + low.Y - restScale * turnedLow.Y,
                uprightPlace.Z + (low.Z + high.Z) / 2 - restScale * (turnedLow.Z + turnedHigh.Z) / 2);
        }
        holder.localPosition = restPlace;
        holder.localRotation = restTurn;
        holder.localScale = new Vector3(restScale);
    }

    /// <summary>
    /// The room matrix of a renderer as the level is framed: a rack model resting turned to the player counts where
    /// it would stand upright, the box it is drawn inside, so its turn never shrinks the level in the window.
    /// </summary>
    public static Matrix4x4 FramedWorld(MeshRenderer r)
    {
        var world = r.transform.localToWorldMatrix;
        return r.GetComponentInParent<StencilModelController>() is { } c && c.UprightFromRest(r.transform) is { } upright ? world * upright : world;
    }

    // Takes a point of the resting, turned model to where it is upright; none while it is upright, lifted or on its way.
    private Matrix4x4? UprightFromRest(Transform part)
    {
        if (restTurn == Quaternion.Identity || Holder is not { parent: { } parent } holder || !part.IsChildOf(holder)
            || Vector3.DistanceSquared(holder.localPosition, restPlace) > 1e-8f || MathF.Abs(Quaternion.Dot(holder.localRotation, restTurn)) < 0.99999f)
        {
            return null;
        }
        return holder.worldToLocalMatrix * Matrix4x4.CreateTranslation(uprightPlace) * parent.localToWorldMatrix;
    }

    // The box of the model's drawn meshes, local to the holder turned as given.
    private static (Vector3 low, Vector3 high) Span(GameObject model, Transform holder, Quaternion turn)
    {
        var toHolder = holder.worldToLocalMatrix * Matrix4x4.CreateFromQuaternion(turn);
        Vector3 low = new(float.PositiveInfinity), high = new(float.NegativeInfinity);
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.mesh is not { } mesh || !r.gameObject.activeSelf)
            {
                continue;
            }
            var toLocal = r.transform.localToWorldMatrix * toHolder;
            foreach (var v in mesh.vertices)
            {
                var p = Vector3.Transform(v, toLocal);
                low = Vector3.Min(low, p);
                high = Vector3.Max(high, p);
            }
        }
        return float.IsPositiveInfinity(low.X) ? (Vector3.Zero, Vector3.Zero) : (low, high);
    }

    // Seen from the front and a little above, as the game's camera looks at the table, when no camera is up yet.
    private static readonly Vector3 DefaultView = new(0, 0.34f, -0.94f);

    /// <summary>
    /// The turn that shows the player the stencil's pattern; none in a headless run, where nothing is drawn and
    /// the pictures are never decoded.
    /// </summary>
    private Quaternion TurnToPlayer(Stencil s, Transform holder)
    {
        if (engine.Options.Headless || s.texture is not { } picture)
        {
            return Quaternion.Identity;
        }
        var view = Camera.Main(engine) is { } camera ? -camera.transform.forward : DefaultView;
        var toPlayer = holder.parent is { } parent ? parent.InverseTransformDirection(view) : view;
        return Turn(RackTurn.Degrees(picture, s.modelType, toPlayer));
    }

    private static Quaternion Turn(float degrees) =>
        degrees == 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);

    /// <summary>Raises the model from its cup to where the egg takes it, upright as the egg wears it, in <paramref name="seconds"/>.</summary>
    public void Lift(float seconds) => MoveHolder(Vector3.Zero, Quaternion.Identity, 1, seconds);

    /// <summary>Lowers the model back into its cup, turned to the player again, in <paramref name="seconds"/>.</summary>
    public void Settle(float seconds) => MoveHolder(restPlace, restTurn, restScale, seconds);

    private void MoveHolder(Vector3 to, Quaternion turn, float scale, float seconds)
    {
        if (Holder is not { } holder)
        {
            return;
        }
        holder.KillTweens();
        if (seconds <= 0)
        {
            holder.localPosition = to;
            holder.localRotation = turn;
            holder.localScale = new Vector3(scale);
            return;
        }
        holder.MoveLocalTo(to, seconds).WithId(LiftTweenId);
        holder.RotateLocalTo(turn, seconds).WithId(LiftTweenId);
        holder.ScaleTo(scale, seconds).WithId(LiftTweenId);
    }

    private GameObject? Shown() => modelType == ModelType.Top ? TopModel : modelType == ModelType.Bottom ? BottomModel : null;

    /// <summary>
    /// The lowest height of the model's drawn meshes (local to the holder) and how close to the middle its lowest
    /// part comes: a bowl's pole or a small clip finds the cup there, a dome's rim or a belt passes round it.
    /// </summary>
    private static (float lowest, float footprint) Foot(GameObject model, Transform holder, Quaternion turn)
    {
        const float Band = 0.04f;
        // The holder's own frame, then turned as it will rest.
        var toHolder = holder.worldToLocalMatrix * Matrix4x4.CreateFromQuaternion(turn);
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

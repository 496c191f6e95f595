/*
 * Stores only local position, rotation and scale, and derives world values through the parent
 * chain. Each change goes through Invalidate, which marks the branch stale; localToWorldMatrix is
 * rebuilt on the next read. World setters convert into the parent's space and write the local
 * value. SetParent relinks the tree, then hands over to the GameObject, which updates scene
 * membership and active state.
 */
using System.Numerics;

namespace DipDye.Platform;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent.
/// The world matrix is cached and invalidated down the hierarchy on change.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private bool _dirty = true;

    internal Transform(GameObject owner) => gameObject = owner;

    public GameObject gameObject { get; }

    public Transform? parent { get; private set; }

    public IReadOnlyList<Transform> children => _children;

    /// <summary>The children as the list itself, so the engine's walks enumerate without boxing.</summary>
    internal List<Transform> ChildList => _children;

    public int childCount => _children.Count;

    /// <summary>Bumped on every change of this transform or an ancestor; lets caches know they are stale.</summary>
    public int version { get; private set; }

    public Transform root => parent is null ? this : parent.root;

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; Invalidate(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); Invalidate(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; Invalidate(); }
    }

    public Vector3 localEulerAngles
    {
        get => Rotation.ToEuler(_localRotation);
        set => localRotation = Rotation.Euler(value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (_dirty)
            {
                // Vectors multiply from the left, so scale applies first, then rotation,
                // translation and the parent. With scale 2 and position (1,0,0), the local point
                // (1,0,0) lands at (3,0,0).
                var local = Matrix4x4.CreateScale(_localScale)
                    * Matrix4x4.CreateFromQuaternion(_localRotation)
                    * Matrix4x4.CreateTranslation(_localPosition);
                _localToWorld = parent is null ? local : local * parent.localToWorldMatrix;
                _dirty = false;
            }
            return _localToWorld;
        }
    }

    /// <summary>
    /// A matrix without an inverse, as with a zero scale on an axis, gives the identity instead.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix =>
        Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        // With an unrotated, unscaled parent at (5,0,0), setting (7,0,0) stores (2,0,0).
        set => localPosition = parent is null ? value : Vector3.Transform(value, parent.worldToLocalMatrix);
    }

    /// <summary>
    /// Composed from quaternions rather than read from the matrix, so scale can't distort it. The
    /// setter solves parent * local = world for local.
    /// </summary>
    public Quaternion rotation
    {
        get => parent is null ? _localRotation : Quaternion.Normalize(parent.rotation * _localRotation);
        set => localRotation = parent is null ? value : Quaternion.Inverse(parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => Rotation.ToEuler(rotation);
        set => rotation = Rotation.Euler(value);
    }

    /// <summary>World scale, ignoring shear (the product of local scales down the chain).</summary>
    public Vector3 lossyScale => parent is null ? _localScale : _localScale * parent.lossyScale;

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);

    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent)
        {
            return;
        }
        // Walks up from the new parent. A loop in the tree would make root, rotation and
        // Invalidate recurse without end.
        for (var p = newParent; p is not null; p = p.parent)
        {
            if (p == this)
            {
                gameObject.engine.Console.LogError($"'{gameObject.name}' cannot become a child of itself or its own descendant '{newParent!.gameObject.name}'.");
                return;
            }
        }
        // Read before relinking, since these getters go through the current parent.
        Vector3 worldPos = position;
        Quaternion worldRot = rotation;
        Vector3 worldScale = lossyScale;
        var oldParent = parent;
        parent?._children.Remove(this);
        parent = newParent;
        newParent?._children.Add(this);
        if (worldPositionStays)
        {
            // Fields are written directly, so the single Invalidate below covers all three. With
            // worldPositionStays false the local values stay and the object moves with its new
            // parent.
            _localPosition = newParent is null ? worldPos : Vector3.Transform(worldPos, newParent.worldToLocalMatrix);
            _localRotation = newParent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * worldRot);
            var ps = newParent?.lossyScale ?? Vector3.One;
            // A world scale of 2 under a parent scale of 4 becomes a local 0.5.
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        Invalidate();
        // Comes last because it can run Awake, OnEnable or OnDisable, which must see the finished
        // links and a stale-marked matrix.
        gameObject.OnParentChanged(oldParent);
    }

    /// <summary>
    /// For teardown: cuts the link without touching scene roots or active state.
    /// </summary>
    internal void DetachRaw()
    {
        parent?._children.Remove(this);
        parent = null;
        Invalidate();
    }

    public Transform GetChild(int index) => _children[index];

    /// <summary>Finds a descendant by a slash-separated path of names ("Body/Cap").</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            // Takes the first child with that name and doesn't backtrack: if two are called "Body"
            // and only the second has "Cap", "Body/Cap" finds nothing.
            current = current?._children.FirstOrDefault(c => c.gameObject.name == part);
            if (current is null)
            {
                return null;
            }
        }
        return current;
    }

    public int GetSiblingIndex() => parent?._children.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (parent is null)
        {
            return;
        }
        parent._children.Remove(this);
        // The clamp uses the count after removal, so among 4 siblings the highest index is 3, and
        // int.MaxValue means last.
        parent._children.Insert(Math.Clamp(index, 0, parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// A transform counts as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p.parent)
        {
            if (p == other)
            {
                return true;
            }
        }
        return false;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, worldToLocalMatrix);

    /// <summary>
    /// Applies rotation only, so position and scale have no effect on the result.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));

    public void Translate(Vector3 delta) => position += delta;

    /// <summary>
    /// The new turn is multiplied on the right, so it is about the object's own axes, not the
    /// parent's.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => localRotation = _localRotation * Rotation.Euler(eulerDegrees);

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - position;
        // A target closer than about one millionth of a unit gives no usable direction, so the
        // rotation stays.
        if (dir.LengthSquared() > 1e-12f)
        {
            rotation = Rotation.LookRotation(dir, worldUp);
        }
    }

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        position = worldPosition;
        rotation = worldRotation;
    }

    /// <summary>
    /// Visits the whole branch even when it is already dirty, because version must rise on every
    /// change for caches to notice.
    /// </summary>
    private void Invalidate()
    {
        _dirty = true;
        version++;
        foreach (var child in _children)
        {
            child.Invalidate();
        }
    }

    /// <summary>
    /// For a parent scale near zero, keeps the world scale as the local one instead of producing
    /// infinity or NaN.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
}

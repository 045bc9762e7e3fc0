/*
 * Keeps a tree of transforms in which each node stores its position, rotation and scale relative
 * to its parent and works out world values on demand. Setters change the local fields and mark the
 * node and its descendants dirty; the next world read refreshes the cached matrix and rotation,
 * cleaning ancestors first. World-space setters convert their value into the parent's space and
 * store it locally, so the local fields are the source of truth. Reparenting updates both ends of
 * the parent link, or the scene's list of roots, and can recompute the local fields so that the
 * object stays put.
 */
using System.Numerics;

namespace Platform.Engine;

/// <summary>Order in which the three axis rotations of a set of Euler angles are applied.</summary>
public enum RotationOrder
{
    XYZ,
    XZY,
    YXZ,
    YZX,
    ZXY,
    ZYX,
}

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent, and the hierarchy itself.
/// The world is left-handed with +Y up and +Z forward; angles are in degrees. Euler angles apply Z, then
/// X, then Y unless another order is given.
/// </summary>
public sealed class Transform : Component
{
    public const RotationOrder DefaultOrder = RotationOrder.ZXY;

    /// <summary>
    /// Mirror of the children's _parent fields: a node listed here has this transform as its
    /// parent. Change both ends together, as SetParent does. List order is sibling order.
    /// </summary>
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    /// <summary>
    /// Cached world values, valid only while _dirty is false; read them through LocalToWorldMatrix
    /// and Rotation, which refresh them first.
    /// </summary>
    private Matrix4x4 _localToWorld;
    private Quaternion _worldRotation;
    private bool _dirty = true;

    private Transform() { }

    // ---- hierarchy ---------------------------------------------------------------------------------

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>
    /// The live list, not a snapshot. Reparenting a child while enumerating it changes the list and
    /// makes the enumeration throw, so copy it first as DetachChildren does.
    /// </summary>
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: to the root of its scene). With
    /// <paramref name="keepWorld"/> the world position, rotation and scale stay as they were.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        // Nothing happens for an unchanged parent or a destroyed transform; the checks below throw
        // before any link has been touched, so a rejected call leaves the hierarchy intact.
        if (parent == _parent || IsDestroyed) return;
        if (parent != null)
        {
            if (parent.IsDestroyed) throw new InvalidOperationException("The new parent is destroyed.");
            // Starts at the new parent itself, so making a transform its own parent is caught too.
            // A cycle would make the upward loops in Root and LossyScale run forever.
            for (var p = parent; p != null; p = p._parent)
                if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant.");
        }

        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (keepWorld)
        {
            // World values have to be read while the old parent is still linked, because they are
            // derived through it.
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        // Taken before unlinking, so a transform moved to the root joins the scene it belonged to
        // until now.
        var scene = SceneObject.Scene;
        if (_parent != null) _parent._children.Remove(this);
        else scene.RemoveRoot(SceneObject);
        _parent = parent;
        if (parent != null) parent._children.Add(this);
        else scene.AddRoot(SceneObject);

        if (keepWorld)
        {
            if (parent == null)
            {
                _localPosition = worldPos;
                _localRotation = worldRot;
                _localScale = worldScale;
            }
            else
            {
                var pScale = parent.LossyScale;
                // Dividing by the parent's world scale makes LossyScale come out as before: a
                // world scale of 6 under a parent scale of 2 is stored as 3.
                _localScale = new Vector3(Div(worldScale.X, pScale.X), Div(worldScale.Y, pScale.Y), Div(worldScale.Z, pScale.Z));
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
                _localPosition = parent.InverseTransformPoint(worldPos);
            }
        }
        // Needed even with keepWorld false: the local values are then unchanged, but under another
        // parent they give a different world placement for the whole subtree.
        MarkDirty();
        SceneObject.RefreshActive();
    }

    /// <summary>
    /// A parent axis scaled to zero can't be divided out, so the world scale is taken as the local
    /// one instead of producing infinity or NaN.
    /// </summary>
    private static float Div(float a, float b) => b == 0f ? a : a / b;

    public int GetSiblingIndex() => _parent != null ? _parent._children.IndexOf(this) : SceneObject.Scene.RootIndexOf(SceneObject);

    public void SetSiblingIndex(int index)
    {
        if (_parent == null)
        {
            SceneObject.Scene.MoveRoot(SceneObject, index);
            return;
        }
        var list = _parent._children;
        // Removing first makes the index the final position. In A, B, C, moving A to 1 leaves B, C
        // and gives B, A, C. The clamp uses the shortened list, so int.MaxValue appends. World
        // values don't depend on sibling order, so nothing is marked dirty.
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A descendant by name or by "/"-separated path of names; "" and "." are this transform.</summary>
    public Transform? Find(string path)
    {
        if (path == null) return null;
        var t = this;
        // Each part is matched against direct children only, and the first match in sibling order
        // is followed without backtracking to a later one of the same name. Empty parts are
        // skipped, so "/A/" equals "A"; ".." steps to the parent, and gives null above a root.
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0 || part == ".") continue;
            if (part == "..")
            {
                t = t._parent;
                if (t == null) return null;
                continue;
            }
            Transform? next = null;
            foreach (var c in t._children)
                if (c.SceneObject.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself; deeper descendants count as
        // well.
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    public void DetachChildren()
    {
        // Iterates over a copy because SetParent removes each child from _children.
        foreach (var c in _children.ToArray()) c.SetParent(null, true);
    }

    /// <summary>Unhooks a destroyed hierarchy from its parent or scene.</summary>
    internal void DetachForDestroy()
    {
        // Removes the link from above only; _parent keeps its value and the children stay
        // attached.
        if (_parent != null) _parent._children.Remove(this);
        else SceneObject.RootScene?.RemoveRoot(SceneObject);
    }

    // ---- local space -------------------------------------------------------------------------------

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>The order in which this transform's Euler angles are shown and edited by hand.</summary>
    public RotationOrder RotationOrder { get; set; } = DefaultOrder;

    public Vector3 LocalEulerAngles
    {
        // Angles aren't stored but worked out from the quaternion on each read, so they may differ
        // from those set while describing the same rotation. The RotationOrder property has no
        // influence here.
        get => EulerAngles.ToEuler(_localRotation, DefaultOrder);
        set => LocalRotation = EulerAngles.ToQuaternion(value, DefaultOrder);
    }

    public void SetLocalEulerAngles(Vector3 degrees, RotationOrder order) =>
        LocalRotation = EulerAngles.ToQuaternion(degrees, order);

    public Vector3 GetLocalEulerAngles(RotationOrder order) => EulerAngles.ToEuler(_localRotation, order);

    /// <summary>
    /// Vectors are rows, so the leftmost factor acts first: scale, rotate, then translate. With
    /// scale 2 and position (10, 0, 0), the point (1, 0, 0) lands at (12, 0, 0).
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
        Matrix4x4.CreateTranslation(_localPosition);

    // ---- world space -------------------------------------------------------------------------------

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    /// <summary>
    /// Inverted anew on each read. A matrix without an inverse, such as one with a zero scale axis,
    /// yields the identity, so inverse transforms then return their input unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix =>
        Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set
        {
            _localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        set
        {
            var q = Quaternion.Normalize(value);
            // World rotation is parent times local, so the parent's inverse goes on the left.
            // Under a parent turned 30 degrees about Y, a world turn of 90 is stored as 60.
            _localRotation = _parent == null ? q : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * q);
            MarkDirty();
        }
    }

    public Vector3 EulerAnglesWorld
    {
        get => EulerAngles.ToEuler(Rotation, DefaultOrder);
        set => Rotation = EulerAngles.ToQuaternion(value, DefaultOrder);
    }

    public void SetEulerAngles(Vector3 degrees, RotationOrder order) => Rotation = EulerAngles.ToQuaternion(degrees, order);

    public Vector3 GetEulerAngles(RotationOrder order) => EulerAngles.ToEuler(Rotation, order);

    /// <summary>World scale, ignoring any skew that rotated parents with uneven scale introduce.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = EngineMath.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        // Replaces the whole rotation with one computed from the given direction alone, so any
        // earlier roll about that axis is lost. Up works the same way.
        set => Rotation = EngineMath.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = EngineMath.FromToRotation(Vector3.UnitY, value);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);

    /// <summary>Rotation only: the length of the direction is kept.</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    /// <summary>
    /// Undoes the rotation only, so length is kept and scale ignored, unlike
    /// InverseTransformVector.
    /// </summary>
    public Vector3 InverseTransformDirection(Vector3 direction) =>
        Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>Rotation and scale, no translation.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, WorldToLocalMatrix);

    /// <summary>Turns so that the forward axis points at <paramref name="worldTarget"/>.</summary>
    public void LookAt(Vector3 worldTarget, Vector3? worldUp = null)
    {
        var dir = worldTarget - Position;
        // A target closer than about 1e-6 units gives no usable direction, so the rotation is left
        // alone.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = EngineMath.LookRotation(dir, worldUp ?? Vector3.UnitY);
    }

    public void LookAt(Transform target, Vector3? worldUp = null) => LookAt(target.Position, worldUp);

    /// <summary>Moves by <paramref name="translation"/>, in local axes unless <paramref name="world"/>.</summary>
    public void Translate(Vector3 translation, bool world = false) =>
        Position += world ? translation : TransformDirection(translation);

    /// <summary>Rotates by Euler angles, about local axes unless <paramref name="world"/>.</summary>
    public void Rotate(Vector3 eulerDegrees, bool world = false)
    {
        var q = EulerAngles.ToQuaternion(eulerDegrees, DefaultOrder);
        // In a quaternion product the right factor acts first: q on the left turns about world
        // axes after the current rotation, q on the right turns about the local axes.
        if (world) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        // Point and axis are in world space, and the axis must not be zero, as normalizing it
        // would give NaN. Turning (1, 0, 0) by 90 degrees about Y around the origin moves it to
        // (0, 0, -1); the object's own rotation turns by the same amount.
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * EngineMath.Deg2Rad);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    private void MarkDirty()
    {
        // Stopping here relies on the rule that descendants of a dirty node are dirty already.
        // Refresh and SetParent uphold it, and clearing _dirty under a dirty parent would leave
        // stale matrices below.
        if (_dirty) return;
        _dirty = true;
        foreach (var c in _children) c.MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        if (_parent == null)
        {
            _localToWorld = LocalMatrix;
            _worldRotation = _localRotation;
        }
        else
        {
            // Reading the parent's matrix refreshes it first, recursively up to the nearest clean
            // ancestor, so a node never becomes clean before its parent. Normalizing the rotation
            // keeps rounding errors from building up down a deep chain.
            _localToWorld = LocalMatrix * _parent.LocalToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _dirty = false;
    }
}

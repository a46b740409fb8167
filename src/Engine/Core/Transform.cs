/*
 * Stores position, rotation and scale relative to a parent and computes world values by walking up
 * the parent chain on each read, so nothing is cached. World setters convert back through the
 * parent's inverse and store local values. The hierarchy is held twice, as _parent in the child
 * and _children in the parent; SetParent leaves both to World.Reparent, which also refreshes
 * active state and calls the behaviours' callbacks. Writes to local values or the parent link
 * raise the shared ChangeStamp.
 */
using System.Collections;
using System.Numerics;
using Engine.Maths;

namespace Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object, and its place in the hierarchy: a parent and
/// ordered children. World values are composed from the parent chain (scale, then rotation, then
/// translation, then the parent's world transform).
/// </summary>
[Engine.Scripting.LuaClass]
public sealed class Transform : Component, IEnumerable<Transform>, ISibling
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    /// <summary>
    /// World.Reparent and World.DestroyGameObject add and remove entries here, and MoveWithin
    /// reorders them. An entry's _parent must point back to this transform.
    /// </summary>
    internal readonly SiblingList<Transform> _children = new();
    /// <summary>
    /// Changed only through ISibling.SiblingSlot; GetSiblingIndex asks the sibling list for the
    /// place instead of reading this.
    /// </summary>
    private int _siblingSlot = -1;

    int ISibling.SiblingSlot
    {
        get => _siblingSlot;
        set => _siblingSlot = value;
    }

    /// <summary>Grows whenever any transform's local values or parent change (lets spatial indexes know they are stale).</summary>
    internal static int ChangeStamp;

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
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>
    /// Enumerates a copy, so a loop body may reparent or destroy children without disturbing the
    /// loop.
    /// </summary>
    public IEnumerator<Transform> GetEnumerator() => _children.ToList().GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    [Engine.Scripting.LuaLeaf]
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; ChangeStamp++; }
    }

    [Engine.Scripting.LuaLeaf]
    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalizing keeps the quaternion at unit length, which TryUndoChain needs in order to
        // use the conjugate as the inverse.
        set { _localRotation = Quaternion.Normalize(value); ChangeStamp++; }
    }

    [Engine.Scripting.LuaLeaf]
    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; ChangeStamp++; }
    }

    [Engine.Scripting.LuaLeaf]
    public Vector3 LocalEulerAngles
    {
        get => Mathx.ToEuler(_localRotation);
        set { _localRotation = Mathx.Euler(value); ChangeStamp++; }
    }

    /// <summary>Local scale, then rotation, then translation (row-vector convention).</summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>
    /// With row vectors the left matrix acts first, so a point goes through the local values and
    /// then each ancestor up to the root.
    /// </summary>
    public Matrix4x4 LocalToWorldMatrix => _parent is null ? LocalMatrix : LocalMatrix * _parent.LocalToWorldMatrix;

    /// <summary>
    /// A matrix without an inverse, as with a zero scale, gives Identity, so points then pass
    /// through unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    [Engine.Scripting.LuaLeaf]
    public Vector3 Position
    {
        // The object's own rotation and scale don't move its origin, so only the parent's matrix
        // is applied.
        get => _parent is null ? _localPosition : Vector3.Transform(_localPosition, _parent.LocalToWorldMatrix);
        set { _localPosition = _parent is null ? value : _parent.InverseTransformPoint(value); ChangeStamp++; }
    }

    [Engine.Scripting.LuaLeaf]
    public Quaternion Rotation
    {
        // The right-hand quaternion acts first: local rotation, then the parent's. The setter
        // undoes this by putting the parent's inverse on the left.
        get => _parent is null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        set
        {
            _localRotation = _parent is null
                ? Quaternion.Normalize(value)
                : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * value);
            ChangeStamp++;
        }
    }

    [Engine.Scripting.LuaLeaf]
    public Vector3 EulerAngles
    {
        get => Mathx.ToEuler(Rotation);
        set => Rotation = Mathx.Euler(value);
    }

    /// <summary>World scale as far as a vector can express it (exact without skewing rotations).</summary>
    [Engine.Scripting.LuaLeaf]
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    [Engine.Scripting.LuaLeaf]
    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Mathx.LookRotation(value);
    }

    [Engine.Scripting.LuaLeaf]
    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        // Replaces the whole world rotation with the shortest turn from +X, so any earlier roll is
        // lost; a near-zero vector resets it to identity.
        set => Rotation = RotationBetween(Vector3.UnitX, value);
    }

    [Engine.Scripting.LuaLeaf]
    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = RotationBetween(Vector3.UnitY, value);
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorldMatrix);
    /// <summary>
    /// The matrix route is taken only when a level of the chain has a zero scale.
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 p) => TryUndoChain(p, out var local) ? local : Vector3.Transform(p, WorldToLocalMatrix);

    /// <summary>
    /// The world point in this transform's own space, undoing each level's translation, rotation and
    /// scale from the root down: the same point the inverted world matrix gives, without composing
    /// and inverting that matrix. False when some level has a zero scale (no inverse).
    /// </summary>
    private bool TryUndoChain(Vector3 p, out Vector3 local)
    {
        local = default;
        // The parent's result overwrites p, so from here on p is in the parent's space, where
        // _localPosition is measured.
        if (_parent is not null && !_parent.TryUndoChain(p, out p)) return false;
        if (_localScale.X == 0 || _localScale.Y == 0 || _localScale.Z == 0) return false;
        // Steps are undone in reverse order: translation, rotation, scale. With position (1,0,0),
        // no rotation and scale 2, the point (5,0,0) becomes (5-1)/2 = 2 on X.
        local = Vector3.Transform(p - _localPosition, Quaternion.Conjugate(_localRotation)) / _localScale;
        return true;
    }
    /// <summary>
    /// Directions are only rotated, so their length is kept; TransformVector below also applies
    /// scale, and neither applies translation.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, WorldToLocalMatrix);

    /// <summary>Rotates by Euler angles in degrees, about the object's own axes or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var q = Mathx.Euler(eulerDegrees);
        // Multiplying on the right turns about the object's own axes, on the left about the
        // world's.
        if (relativeTo == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    /// <summary>Rotates by an angle in degrees about an axis given in the object's or the world's space.</summary>
    public void Rotate(Vector3 axis, float angleDegrees, Space relativeTo = Space.Self)
    {
        // Normalizing a zero axis would give NaN and spoil the stored rotation, so a tiny axis
        // does nothing.
        if (axis.LengthSquared() < Mathx.Epsilon) return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angleDegrees * Mathx.Deg2Rad);
        if (relativeTo == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        // The distance is in world units even for Space.Self, because TransformDirection ignores
        // scale.
        Position += relativeTo == Space.Self ? TransformDirection(translation) : translation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - Position;
        // With the target at the object's own position there is no direction to face, so the
        // rotation is kept.
        if (dir.LengthSquared() > Mathx.Epsilon) Rotation = Mathx.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>
    /// Moves the transform under a new parent (null: a root of its current scene). With
    /// <paramref name="worldPositionStays"/> the world position, rotation and scale are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        CheckAlive(this);
        if (ReferenceEquals(parent, _parent)) return;
        if (parent is not null)
        {
            CheckAlive(parent);
            // The walk starts at the new parent itself, so parenting to oneself is refused too. A
            // cycle would make Root and the world getters never end.
            for (var p = parent; p is not null; p = p._parent)
            {
                if (ReferenceEquals(p, this)) throw new InvalidOperationException("A transform can't become a child of its own descendant.");
            }
        }

        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        // World values must be read before Reparent, since afterwards the getters would go through
        // the new parent.
        if (worldPositionStays) { pos = Position; rot = Rotation; scale = LossyScale; }

        // Behaviour callbacks such as OnTransformParentChanged run inside this call, before the
        // world values are restored below.
        World.Current.Reparent(GameObject, parent);

        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
            var parentScale = _parent?.LossyScale ?? Vector3.One;
            // Inverts LossyScale per axis: a world scale of 6 under a parent scale of 2 gives a
            // local 3.
            _localScale = new Vector3(Div(scale.X, parentScale.X), Div(scale.Y, parentScale.Y), Div(scale.Z, parentScale.Z));
            ChangeStamp++;
        }
    }

    /// <summary>
    /// A parent scale of about zero can't be divided out, so the world value is kept as the local
    /// one instead of becoming infinite.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>
    /// Sets only the child's side of the link. World.Reparent calls it between taking the transform
    /// off the old list and adding it to the new one; alone it would leave the lists out of step.
    /// </summary>
    internal void SetParentLink(Transform? parent) { _parent = parent; ChangeStamp++; }

    public int GetSiblingIndex()
    {
        if (_parent is not null) return _parent._children.IndexOf(this);
        // Reparent clears _scene on parented objects, so the scene's root list is consulted only
        // for roots; without a scene the index is 0.
        var scene = GameObject._scene;
        return scene is null ? 0 : scene.Roots.IndexOf(GameObject);
    }

    /// <summary>Moves the transform to a place among its siblings (clamped to the list).</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent is not null) MoveWithin(_parent._children, this, index);
        else if (GameObject._scene is { } scene) MoveWithin(scene.Roots, GameObject, index);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    private static void MoveWithin<T>(SiblingList<T> list, T item, int index) where T : class, ISibling
    {
        int current = list.IndexOf(item);
        if (current < 0) return;
        list.RemoveAt(current);
        // Count is already one lower after the removal, so int.MaxValue clamps to the end. The
        // index is the final place: moving A to 2 in A,B,C,D gives B,C,A,D.
        list.Insert(Math.Clamp(index, 0, list.Count), item);
    }

    /// <summary>Finds a descendant by a "/"-separated path of child names ("a/b/c").</summary>
    public Transform? Find(string path)
    {
        if (path is null) return null;
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            // Empty parts are skipped, so "a//b" equals "a/b" and an empty path returns this
            // transform.
            if (part.Length == 0) continue;
            Transform? next = null;
            if (part == "..") next = current._parent;
            else
            {
                foreach (var c in current._children)
                {
                    // The first child with the name wins and there is no going back: if only a
                    // second "a" holds "b", "a/b" gives null.
                    if (c.GameObject.Name == part) { next = c; break; }
                }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform parent)
    {
        // Starts at the transform itself, so it counts as its own child.
        for (var t = this; t is not null; t = t._parent)
        {
            if (ReferenceEquals(t, parent)) return true;
        }
        return false;
    }

    public void DetachChildren()
    {
        // SetParent removes each child from _children, so the loop needs a copy.
        foreach (var c in _children.ToArray()) c.SetParent(null, true);
    }

    private static Quaternion RotationBetween(Vector3 from, Vector3 to)
    {
        if (to.LengthSquared() < Mathx.Epsilon) return Quaternion.Identity;
        to = Vector3.Normalize(to);
        float d = Vector3.Dot(from, to);
        // Nearly parallel vectors need no turn.
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f)
        {
            // Opposite vectors have a zero cross product, so a perpendicular axis is picked for a
            // half turn. Crossing with X fails when from is X itself, hence the second try with Y.
            var axis = Vector3.Cross(Vector3.UnitX, from);
            if (axis.LengthSquared() < Mathx.Epsilon) axis = Vector3.Cross(Vector3.UnitY, from);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(from, to);
        // The pair (cross, 1 + dot) points along the half-angle quaternion. From X to Y it is
        // (0,0,1) and 1, which normalizes to 90 degrees about Z.
        return Quaternion.Normalize(new Quaternion(c, 1f + d));
    }
}

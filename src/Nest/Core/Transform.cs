/*
 * Stores each object's pose relative to its parent and derives world values on demand by walking
 * up the parent links, so no world pose is cached that could go stale. World setters convert their
 * value into the parent's frame and pass it to the local setters, which count the write, report
 * the old pose to PoseInterpolation during a fixed step, and mark the whole subtree through
 * Changed. SetParent relinks the hierarchy and tells the object registry and the script callbacks,
 * in a fixed order. The internal raw methods skip that bookkeeping, so their callers must not rely
 * on it.
 */
using System.Numerics;

namespace Nest.Core;

public enum Space { World, Self }

/// <summary>Position, rotation and scale of a game object, and its place in the hierarchy.</summary>
public sealed class Transform : Component
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Transform? _parent;
    /// <summary>
    /// The list order is the sibling order. An entry here and the child's _parent must change
    /// together, or walks up and down the tree disagree.
    /// </summary>
    internal readonly List<Transform> children = new();

    /// <summary>Set whenever the pose of this transform or of an ancestor changes; cleared by whoever watches it.</summary>
    public bool hasChanged { get; set; } = true;

    /// <summary>Counts pose changes of this transform and its ancestors; watchers compare it with the value they saw.</summary>
    internal int version;

    /// <summary>Count writes to this transform's own local position and rotation (not its ancestors'), for
    /// <see cref="PoseInterpolation"/>.</summary>
    internal int positionWrites, rotationWrites;

    /// <summary>Where <see cref="PoseInterpolation"/> keeps this transform, or -1.</summary>
    internal int interpolationSlot = -1;

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            Transform t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            Vector3 old = _localPosition;
            _localPosition = value;
            positionWrites++;
            // Passes the pose from before this write, hence the copy in old; outside fixed steps
            // nothing is reported.
            if (Time.inFixedStep) PoseInterpolation.Moving(this, old, _localRotation);
            Changed();
        }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            Quaternion old = _localRotation;
            // Normalizing keeps rounding from repeated multiplications, as in Rotate, from
            // building up into a rotation that also scales.
            _localRotation = Quaternion.Normalize(value);
            rotationWrites++;
            if (Time.inFixedStep) PoseInterpolation.Moving(this, _localPosition, old);
            Changed();
        }
    }

    /// <summary>Puts the local pose without counting it as a move: the drawn pose and back.</summary>
    internal void SetPoseRaw(Vector3 localPos, Quaternion localRot)
    {
        // Writes the fields directly, so hasChanged, version and the write counters stay as they
        // were, here and in the children.
        _localPosition = localPos;
        _localRotation = localRot;
    }

    public Vector3 localScale
    {
        get => _localScale;
        // Marks the subtree but touches neither write counter and reports nothing to
        // PoseInterpolation, which is given only position and rotation.
        set { _localScale = value; Changed(); }
    }

    /// <summary>
    /// With row vectors the leftmost factor applies first: scale, then rotate, then move. Another
    /// order would scale or turn the translation too.
    /// </summary>
    public Matrix4x4 localMatrix
        => Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
           Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Row-vector matrix: world = Vector3.Transform(local, localToWorldMatrix).</summary>
    public Matrix4x4 localToWorldMatrix => _parent == null ? localMatrix : localMatrix * _parent.localToWorldMatrix;

    /// <summary>
    /// A matrix with no inverse, for example when a scale axis is 0, gives the identity, so
    /// InverseTransformPoint then returns its input unchanged.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix
        => Matrix4x4.Invert(localToWorldMatrix, out Matrix4x4 inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        get => _parent == null ? _localPosition : Vector3.Transform(_localPosition, _parent.localToWorldMatrix);
        set => localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => _parent == null ? _localRotation : Quaternion.Normalize(_parent.rotation * _localRotation);
        // Undoes the parent's rotation: under a parent turned 90 degrees about Y, a world turn of
        // 120 about Y is stored as 30.
        set => localRotation = _parent == null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    /// <summary>
    /// Multiplies the scales axis by axis up to the root and leaves rotations out of account.
    /// </summary>
    public Vector3 lossyScale => _parent == null ? _localScale : _parent.lossyScale * _localScale;

    public Vector3 eulerAngles
    {
        get => Quat.ToEuler(rotation);
        set => rotation = Quat.Euler(value);
    }

    public Vector3 localEulerAngles
    {
        get => Quat.ToEuler(_localRotation);
        set => localRotation = Quat.Euler(value);
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Quat.LookRotation(value);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        set => rotation = Quat.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = Quat.FromToRotation(Vector3.UnitY, value);
    }

    /// <summary>
    /// Runs both setters, so version rises by two here and in each descendant.
    /// </summary>
    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        position = pos;
        rotation = rot;
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    /// <summary>
    /// Directions are only rotated and keep their length; TransformVector also applies scale, and
    /// neither adds the translation.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
        => position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        Quaternion q = Quat.Euler(eulers);
        // The right-hand factor applies first, so this turns about the object's own axes, while q
        // on the left turns about the world's.
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self) localRotation = _localRotation * Quat.AngleAxis(angle, axis);
        else rotation = Quat.AngleAxis(angle, axis) * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        Quaternion q = Quat.AngleAxis(angle, axis);
        // Turns the offset from the point, then adds the point back: a half turn about Y around
        // (3,0,0) takes (1,0,0) to (5,0,0), as the offset goes from -2 to 2.
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    /// <summary>Turns so that forward points at the target and up is as close to <paramref name="worldUp"/> as it can be.</summary>
    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        Vector3 dir = target - position;
        // Nearer than about a millionth of a unit there is no usable direction, so the rotation
        // stays as it is.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = Quat.LookRotation(dir, worldUp);
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);
    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);
    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.position, worldUp);

    // ---- hierarchy ----

    /// <summary>Moves this transform under <paramref name="newParent"/> (or to the scene root), keeping its world
    /// pose when <paramref name="worldPositionStays"/> is true.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        // Starts at the new parent itself, so parenting to itself is refused as well. It runs
        // before anything changes, so a throw leaves the hierarchy intact; a cycle would make
        // every walk up the parents endless.
        for (Transform? t = newParent; t != null; t = t._parent)
            if (t == this) throw new InvalidOperationException($"Cannot make '{name}' a child of its own descendant.");

        ScriptLifecycle.SendParentChanged(this, after: false);
        // The world pose and the active state must be read before _parent changes, since both
        // depend on the old ancestors.
        Vector3 pos = position;
        Quaternion rot = rotation;
        Vector3 scale = lossyScale;

        bool wasActive = gameObject.activeInHierarchy;
        ObjectRegistry.Reparent(this, _parent, newParent);
        if (_parent != null) _parent.children.Remove(this);
        _parent = newParent;
        newParent?.children.Add(this);

        if (worldPositionStays)
        {
            // Writes the fields rather than the setters, so PoseInterpolation is not told of a
            // move and Changed runs once, below. When the world pose is not kept, the local values
            // stay and the object jumps with its new frame.
            _localPosition = newParent == null ? pos : newParent.InverseTransformPoint(pos);
            _localRotation = newParent == null ? rot : Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * rot);
            Vector3 ps = newParent?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        // A new parent is a new frame for the local pose: nothing to blend from.
        positionWrites++;
        rotationWrites++;
        Changed();
        if (wasActive != gameObject.activeInHierarchy) ScriptLifecycle.RefreshActivation(gameObject);
        ScriptLifecycle.SendParentChanged(this, after: true);
    }

    /// <summary>
    /// A world scale of 6 under a parent scale of 2 becomes 3; under a parent scale of 0 it stays 6
    /// instead of becoming infinite.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    public int GetSiblingIndex()
    {
        if (_parent != null) return _parent.children.IndexOf(this);
        // Root objects are ordered by their scene's list; without a scene the index is 0.
        return gameObject.scene?.roots.IndexOf(gameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent != null) Move(_parent.children, this, index);
        else if (gameObject.scene != null) Move(gameObject.scene.roots, gameObject, index);
    }

    static void Move<T>(List<T> list, T item, int index)
    {
        list.Remove(item);
        // Clamps against the list after removal: moving A in [A, B, C] to int.MaxValue inserts at
        // 2 and gives [B, C, A].
        list.Insert(Math.Clamp(index, 0, list.Count), item);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// Counts the transform itself as its own child, so passing this returns true.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Finds a descendant by name; a path such as "Body/Head" walks down level by level.</summary>
    public Transform? Find(string path)
    {
        Transform current = this;
        foreach (string part in path.Split('/'))
        {
            Transform? next = null;
            foreach (Transform c in current.children)
                if (c.name == part) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    public void DetachChildren()
    {
        // Goes backwards because SetParent removes the child from this list; the indexes still to
        // come stay valid.
        for (int i = children.Count - 1; i >= 0; i--) children[i].SetParent(null, true);
    }

    /// <summary>
    /// Lets foreach run over the direct children; adding, removing or reordering children during
    /// the loop makes the list's enumerator throw.
    /// </summary>
    public List<Transform>.Enumerator GetEnumerator() => children.GetEnumerator();

    /// <summary>
    /// Recurses through all descendants, because their world poses move too, so a write costs time
    /// in proportion to the subtree.
    /// </summary>
    void Changed()
    {
        hasChanged = true;
        version++;
        for (int i = 0; i < children.Count; i++) children[i].Changed();
    }

    /// <summary>Copies the local pose from another transform without touching the hierarchy (used by Instantiate).</summary>
    internal void CopyLocal(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        positionWrites++;
        rotationWrites++;
        hasChanged = true;
        version++;
    }

    /// <summary>
    /// Links both sides but sends no callbacks, checks for no cycle, and leaves the registry and
    /// the change marks alone. The child must have no parent yet, or it would stay in the old
    /// parent's list.
    /// </summary>
    internal void AttachChildRaw(Transform child)
    {
        child._parent = this;
        children.Add(child);
    }

    internal void DetachFromParentRaw()
    {
        _parent?.children.Remove(this);
        _parent = null;
    }
}

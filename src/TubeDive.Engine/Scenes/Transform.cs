/*
 * Stores placement as local values and derives the world matrix and world rotation from them on
 * demand. Local setters write a field and call MarkDirty, which flags this transform and its
 * descendants; reading a world value calls Refresh, which recomputes through the parent chain and
 * clears the flag. World setters convert into the parent's space and then go through the local
 * setters. Parent and the parent's child list describe one link from both ends, and LinkParent
 * changes them together.
 */
using System.Numerics;
using TubeDive.Engine.Maths;

namespace TubeDive.Engine.Scenes;

/// <summary>
/// Where an object is: its place in the hierarchy (parent, children in sibling order) and its
/// local position, rotation and scale. World values are derived and cached until something
/// above or at this transform moves.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    /// <summary>
    /// The angles last set through LocalEulerAngles, kept because several angle triples describe
    /// the same rotation and converting back from the quaternion could return a different one. Null
    /// once the rotation is set as a quaternion.
    /// </summary>
    private Vector3? _localEulerHint;
    /// <summary>
    /// Starts true so that the two cached fields below are computed before their first read. While
    /// it is true here, it is true for every descendant as well.
    /// </summary>
    private bool _worldDirty = true;
    private Matrix4x4 _localToWorld;
    private Quaternion _worldRotation;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }

    public string Name => GameObject.Name;

    public Transform? Parent { get; private set; }

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t.Parent != null)
            {
                t = t.Parent;
            }

            return t;
        }
    }

    public int ChildCount => _children.Count;

    /// <summary>
    /// The live list, not a copy. Adding or removing here directly would leave the child's Parent
    /// out of step, so links are changed through LinkParent.
    /// </summary>
    internal List<Transform> ChildList => _children;

    public Transform GetChild(int index) => _children[index];

    // ---- local values ----

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            // The stored angles no longer describe this rotation, so later reads must derive them
            // from the quaternion.
            _localEulerHint = null;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local Euler angles in degrees, each in [0, 360). Angles set here read back as set.</summary>
    public Vector3 LocalEulerAngles
    {
        get => _localEulerHint ?? EngineMath.ToEuler(_localRotation);
        set
        {
            _localRotation = EngineMath.FromEuler(value);
            // Wrapped into [0, 360) before storing, so -90 reads back as 270. This field is
            // written directly because the LocalRotation setter would clear the hint.
            _localEulerHint = EngineMath.Repeat360(value);
            MarkDirty();
        }
    }

    // ---- world values ----

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    /// <summary>
    /// A matrix with no inverse, for example when a scale axis is 0, yields the identity, so
    /// conversions into local space then return world values unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        // The local position is expressed in the parent's space, so the parent's inverse matrix is
        // used, not this transform's own.
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }

        // Solves parent * local = world for local, which is why the parent's inverse stands on the
        // left.
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        // For a root, local and world angles are the same, and going through LocalEulerAngles
        // keeps the stored angles readable as set.
        get => Parent == null ? LocalEulerAngles : EngineMath.ToEuler(Rotation);
        set
        {
            if (Parent == null)
            {
                LocalEulerAngles = value;
            }
            else
            {
                Rotation = EngineMath.FromEuler(value);
            }
        }
    }

    /// <summary>The scale in world space (exact without skew; an approximation under rotated, unevenly scaled parents).</summary>
    public Vector3 LossyScale
    {
        get
        {
            // Multiplies local scales axis by axis up to the root, so a scale of 3 under a parent
            // of 2 gives 6. It is computed on each read, not cached.
            Vector3 s = _localScale;
            for (Transform? p = Parent; p != null; p = p.Parent)
            {
                s *= p._localScale;
            }

            return s;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Writes the field without marking anything, because the LocalRotation setter on the next
        // line marks the transform dirty for both changes.
        _localPosition = position;
        LocalRotation = rotation;
    }

    // ---- conversions ----

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocalMatrix);

    /// <summary>A direction turned into world space (rotation only, no scale).</summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    public Vector3 InverseTransformDirection(Vector3 worldDirection) => Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    /// <summary>A vector turned and scaled into world space, without the translation.</summary>
    public Vector3 TransformVector(Vector3 localVector) => Vector3.TransformNormal(localVector, LocalToWorldMatrix);

    // ---- motion ----

    /// <summary>Moves the object by <paramref name="translation"/> along its own axes.</summary>
    public void Translate(Vector3 translation) => Translate(translation, Space.Self);

    /// <summary>
    /// Self turns the vector by the world rotation only, so the object's scale does not change the
    /// distance moved.
    /// </summary>
    public void Translate(Vector3 translation, Space relativeTo) =>
        Position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    public void Translate(float x, float y, float z) => Translate(new Vector3(x, y, z), Space.Self);

    /// <summary>Turns the object by Euler angles in degrees, about its own axes or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        // In a quaternion product the right-hand factor applies first. With delta on the right the
        // turn is about the object's own axes; with delta on the left it is about the world's.
        Quaternion delta = EngineMath.FromEuler(eulerDegrees);
        if (relativeTo == Space.Self)
        {
            LocalRotation = _localRotation * delta;
        }
        else
        {
            Rotation = delta * Rotation;
        }
    }

    /// <summary>Turns the object so that its forward axis points at <paramref name="worldPoint"/>.</summary>
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        Vector3 forward = worldPoint - Position;
        // Compares a squared length, so a target within about 0.000001 units gives no usable
        // direction and the rotation is left as it is.
        if (forward.LengthSquared() < 1e-12f)
        {
            return;
        }

        forward = Vector3.Normalize(forward);
        Vector3 right = Vector3.Cross(worldUp, forward);
        // The cross product vanishes when the view direction is parallel to worldUp, as when
        // looking straight up with the default up vector. The X axis then serves as the reference
        // instead.
        if (right.LengthSquared() < 1e-12f)
        {
            right = Vector3.Cross(Vector3.UnitX, forward);
        }

        right = Vector3.Normalize(right);
        Vector3 up = Vector3.Cross(forward, right);
        // The rows are the images of the X, Y and Z axes, matching the row-vector convention of
        // System.Numerics, so Forward becomes the direction computed above.
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            up.X, up.Y, up.Z, 0f,
            forward.X, forward.Y, forward.Z, 0f,
            0f, 0f, 0f, 1f);
        Rotation = Quaternion.CreateFromRotationMatrix(basis);
    }

    // ---- hierarchy ----

    /// <summary>
    /// Moves the object under <paramref name="parent"/> (null = a root). With
    /// <paramref name="worldPositionStays"/> the object keeps its world placement, otherwise it
    /// keeps its local values.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, Parent))
        {
            return;
        }

        // Walks from the new parent to its root. Meeting this transform, including when it is
        // itself the new parent, would close a loop and make the upward walks here endless.
        for (Transform? p = parent; p != null; p = p.Parent)
        {
            if (ReferenceEquals(p, this))
            {
                throw new InvalidOperationException($"Cannot put '{Name}' under its own descendant '{parent!.Name}'.");
            }
        }

        Vector3 worldPosition = default;
        Quaternion worldRotation = default;
        Vector3 worldScale = default;
        // World values must be read before the link changes, since afterwards they would be
        // derived from the new parent.
        if (worldPositionStays)
        {
            worldPosition = Position;
            worldRotation = Rotation;
            worldScale = LossyScale;
        }

        GameObject.World.Reparent(this, parent);

        if (worldPositionStays)
        {
            Vector3 parentScale = parent?.LossyScale ?? Vector3.One;
            // Divides out the new parent's scale: a world scale of 6 under a parent of 2 becomes a
            // local 3. An axis where the parent's scale is 0 keeps the world value, avoiding a
            // division by zero.
            _localScale = new Vector3(
                parentScale.X != 0f ? worldScale.X / parentScale.X : worldScale.X,
                parentScale.Y != 0f ? worldScale.Y / parentScale.Y : worldScale.Y,
                parentScale.Z != 0f ? worldScale.Z / parentScale.Z : worldScale.Z);
            Rotation = worldRotation;
            Position = worldPosition;
        }

        // Covers the direct write to the scale field, and the case where local values are kept but
        // now lie under a different parent.
        MarkDirty();
    }

    /// <summary>Hierarchy links only; activation and scene membership are the world's job.</summary>
    internal void LinkParent(Transform? parent, int siblingIndex = -1)
    {
        // Unlinking comes first, so when the parent stays the same, siblingIndex counts positions
        // in the list without this transform.
        Parent?._children.Remove(this);
        Parent = parent;
        if (parent != null)
        {
            // A negative index or one past the end appends, so the default of -1 means last.
            if (siblingIndex < 0 || siblingIndex > parent._children.Count)
            {
                parent._children.Add(this);
            }
            else
            {
                parent._children.Insert(siblingIndex, this);
            }
        }

        MarkDirty();
    }

    public int GetSiblingIndex()
    {
        if (Parent != null)
        {
            return Parent._children.IndexOf(this);
        }

        // A root has no parent list; its order is kept by the scene.
        return GameObject.Scene.IndexOfRoot(GameObject);
    }

    public void SetSiblingIndex(int index)
    {
        List<Transform>? siblings = Parent?._children;
        if (siblings == null)
        {
            GameObject.Scene.MoveRoot(GameObject, index);
            return;
        }

        siblings.Remove(this);
        // Clamped after the removal, so the upper limit is the shortened count. With siblings A,
        // B, C, moving A to int.MaxValue clamps to 2 and gives B, C, A.
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (string part in path.Split('/'))
        {
            Transform? next = null;
            // Takes the first match in sibling order and does not go back: if its subtree lacks
            // the next name, a later sibling with the same name is not tried.
            foreach (var child in current._children)
            {
                if (child.Name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next == null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself, and deeper descendants
        // count too.
        for (Transform? t = this; t != null; t = t.Parent)
        {
            if (ReferenceEquals(t, other))
            {
                return true;
            }
        }

        return false;
    }

    private void MarkDirty()
    {
        // Stopping here is valid because Refresh brings the ancestors up to date before it clears
        // a flag, so a clean transform never sits under a dirty one.
        if (_worldDirty)
        {
            // Descendants are dirty already whenever this one is.
            return;
        }

        _worldDirty = true;
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].MarkDirty();
        }
    }

    private void Refresh()
    {
        if (!_worldDirty)
        {
            return;
        }

        // Row vectors apply the leftmost matrix first: scale, then rotation, then translation.
        Matrix4x4 local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (Parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            // Reading the parent's matrix refreshes it first, up to the root. A local x of 1 under
            // an unrotated parent at x = 5 with scale 2 lands at 1 * 2 + 5 = 7.
            _localToWorld = local * Parent.LocalToWorldMatrix;
            // Quaternions compose in the opposite order to the matrices, so the parent is on the
            // left. Normalizing keeps rounding errors from building up down a deep hierarchy.
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }

        _worldDirty = false;
    }
}

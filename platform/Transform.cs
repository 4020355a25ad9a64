/*
 * Stores each scene object's pose relative to its parent and derives the world pose from it.
 * Nothing in world space is cached: reads of world position, rotation, scale and axes walk the
 * Parent chain, so a change to an ancestor shows at once. World setters go the other way,
 * converting the value into the parent's space before storing it. Parent and the parent's
 * _children mirror each other, so code that changes one must change both, as SetParent,
 * DetachForDestroy and AddChildRaw do.
 */
using System.Numerics;

namespace SoundBoard.Platform;

/// <summary>
/// Local pose (position, rotation, scale) of a scene object and its place in the hierarchy.
/// Axes: x right, y up, z forward (a camera looks along its own +z). Euler angles are degrees,
/// applied z first, then x, then y, as scene editors usually do.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    /// <summary>
    /// A live view of the list, not a copy: reparenting a child while enumerating it makes the
    /// enumerator throw.
    /// </summary>
    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set => _localRotation = Quaternion.Normalize(value);
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    public Vector3 LocalEulerAngles
    {
        // Angles are recomputed from the quaternion, so they may differ from those set while
        // meaning the same rotation: (100, 0, 0) reads back as about (80, 180, 180).
        get => ToEuler(_localRotation);
        set => _localRotation = FromEuler(value);
    }

    /// <summary>Matrix from local space to the parent's space (row vectors, as System.Numerics).</summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 LocalToWorld
    {
        get
        {
            Matrix4x4 m = LocalMatrix;
            for (Transform? p = Parent; p is not null; p = p.Parent)
            {
                // With row vectors the leftmost matrix applies first, so each ancestor is
                // multiplied on the right, nearest first.
                m *= p.LocalMatrix;
            }

            return m;
        }
    }

    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Vector3.Transform(_localPosition, Parent.LocalToWorld);
        set
        {
            if (Parent is null)
            {
                _localPosition = value;
                return;
            }

            Matrix4x4.Invert(Parent.LocalToWorld, out Matrix4x4 inv);
            _localPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Quaternion q = _localRotation;
            for (Transform? p = Parent; p is not null; p = p.Parent)
            {
                q = Quaternion.Concatenate(q, p._localRotation);
            }

            return q;
        }
        set
        {
            Quaternion parent = Parent?.Rotation ?? Quaternion.Identity;
            // Concatenate applies its first argument first, so undoing the parent's rotation after
            // the wanted one leaves a local rotation that the getter turns back into value.
            LocalRotation = Quaternion.Concatenate(value, Quaternion.Inverse(parent));
        }
    }

    public Vector3 EulerAngles
    {
        get => ToEuler(Rotation);
        set => Rotation = FromEuler(value);
    }

    /// <summary>The scale as seen in the world, ignoring any skew from rotated parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            Vector3 s = _localScale;
            for (Transform? p = Parent; p is not null; p = p.Parent)
            {
                s *= p._localScale;
            }

            return s;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>
    /// Makes this a child of <paramref name="parent"/> (null: a root). With <paramref name="keepWorldPose"/>
    /// the world position, rotation and scale stay as they were.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == Parent)
        {
            return;
        }

        // The walk starts at the new parent itself, so parenting to itself is refused too. A cycle
        // would make every walk up the chain endless; throwing here leaves the hierarchy
        // untouched.
        for (Transform? p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant.");
            }
        }

        Vector3 worldPos = default;
        Quaternion worldRot = default;
        Vector3 worldScale = default;
        // Must be read before relinking, because these getters go through the current Parent.
        if (keepWorldPose)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        // Both links are already in place here, but the world pose is not yet restored: the
        // callback sees the old local values under the new parent.
        SceneObject.OnParentChanged();

        if (keepWorldPose)
        {
            Position = worldPos;
            Rotation = worldRot;
            Vector3 ps = parent?.LossyScale ?? Vector3.One;
            // World scale 2 under a parent of scale 4 becomes local scale 0.5.
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
    }

    /// <summary>
    /// Follows direct children's names separated by '/', and returns null once a part has no match.
    /// The first child with a matching name is taken without backtracking: if two are called A and
    /// only the second holds B, "A/B" finds nothing.
    /// </summary>
    public Transform? Find(string path)
    {
        Transform current = this;
        foreach (string part in path.Split('/'))
        {
            Transform? next = null;
            foreach (Transform child in current._children)
            {
                if (child.SceneObject.Name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>
    /// Cuts the link to the parent without calling OnParentChanged; this transform's own children
    /// stay attached to it.
    /// </summary>
    internal void DetachForDestroy()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    internal void CopyPoseFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
    }

    /// <summary>
    /// Skips SetParent's cycle check, pose keeping and callback. The child must have no parent yet,
    /// or it would stay in the old parent's list as well.
    /// </summary>
    internal void AddChildRaw(Transform child)
    {
        child.Parent = this;
        _children.Add(child);
    }

    /// <summary>
    /// A parent axis scaled to 0 yields 0 rather than infinity or NaN.
    /// </summary>
    private static float Div(float a, float b) => b == 0f ? 0f : a / b;

    public static Quaternion FromEuler(Vector3 degrees)
    {
        const float toRad = MathF.PI / 180f;
        Quaternion qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * toRad);
        Quaternion qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees.Y * toRad);
        Quaternion qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * toRad);

        // z first, then x, then y.
        return Quaternion.Concatenate(Quaternion.Concatenate(qz, qx), qy);
    }

    /// <summary>Euler angles in degrees, each in [0, 360), for the z-x-y order of <see cref="FromEuler"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        Matrix4x4 m = Matrix4x4.CreateFromQuaternion(q);

        // Row-vector matrix of R = Rz * Rx * Ry applied to rows.
        float sx = Math.Clamp(-m.M32, -1f, 1f);
        // Asin gives NaN outside -1 to 1, which rounding could reach without the clamp. The result
        // lies between -90 and 90 degrees.
        float x = MathF.Asin(sx);
        float y;
        float z;
        // Within about 0.26 degrees of x = ±90 the four elements used here shrink towards zero,
        // and y and z turn about the same axis.
        if (MathF.Abs(sx) < 0.99999f)
        {
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            // Only the combined turn can be recovered, so all of it goes to y: (90, 30, 10) reads
            // back as about (90, 20, 0).
            y = MathF.Atan2(-m.M13, m.M11);
            z = 0f;
        }

        const float toDeg = 180f / MathF.PI;
        return new Vector3(Wrap(x * toDeg), Wrap(y * toDeg), Wrap(z * toDeg));
    }

    private static float Wrap(float degrees)
    {
        // The remainder keeps the sign of its input, so -30 stays negative and becomes 330 below.
        float d = degrees % 360f;
        if (d < 0f)
        {
            d += 360f;
        }

        // Snap values that are 360 by rounding.
        return d >= 359.9999f ? 0f : d;
    }
}

using System.Numerics;

namespace SoundBoard.Platform.Objects;

/// <summary>
/// Local pose (position, rotation, scale) of a scene object and its place in the hierarchy.
/// Axes: x right, y up, z forward (a camera looks along its own +z). Euler angles are degrees,
/// applied z first, then x, then y, as scene editors usually do.
/// </summary>
public sealed class Transform
{
    private static readonly Transform[] s_noChildren = [];

    // Made with the first child: most objects of a big grid are leaves, and a list each is a tenth of a tile.
    private List<Transform>? _children;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    /// <summary>The object this transform belongs to.</summary>
    public SceneObject SceneObject { get; }

    /// <summary>The parent transform; null for a root object.</summary>
    public Transform? Parent { get; private set; }

    /// <summary>The child transforms in order.</summary>
    public IReadOnlyList<Transform> Children => _children ?? (IReadOnlyList<Transform>)s_noChildren;

    /// <summary>The number of children.</summary>
    public int ChildCount => _children?.Count ?? 0;

    /// <summary>
    /// Makes room for this many children in all, so that parenting thousands of objects under this one (the tiles
    /// of a grid) fills one list instead of growing it again and again; room that is there already is kept.
    /// </summary>
    public void ReserveChildren(int count)
    {
        if (count > 0)
        {
            (_children ??= new List<Transform>(count)).EnsureCapacity(count);
        }
    }

    /// <summary>The child at <paramref name="index"/> (below <see cref="ChildCount"/>), for the engine's walks.</summary>
    internal Transform ChildAt(int index) => _children![index];

    /// <summary>Position relative to the parent, in world units (the world position for a root).</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            PoseChanged();
        }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            PoseChanged();
        }
    }

    /// <summary>Scale relative to the parent: (1, 1, 1) keeps the sprite's own size.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            PoseChanged();
        }
    }

    /// <summary>Rotation relative to the parent as Euler angles in degrees; a 2D turn is the z angle.</summary>
    public Vector3 LocalEulerAngles
    {
        get => ToEuler(_localRotation);
        set
        {
            _localRotation = FromEuler(value);
            PoseChanged();
        }
    }

    /// <summary>Matrix from local space to the parent's space (row vectors, as System.Numerics).</summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>The matrix from this object's local space to the world, through its parents.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            Matrix4x4 m = LocalMatrix;
            for (Transform? p = Parent; p is not null; p = p.Parent)
            {
                m *= p.LocalMatrix;
            }

            return m;
        }
    }

    /// <summary>Position in the world, in world units; setting it moves the object whatever its parents.</summary>
    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Vector3.Transform(_localPosition, Parent.LocalToWorld);
        set
        {
            PoseChanged();
            if (Parent is null)
            {
                _localPosition = value;
                return;
            }

            if (Parent.TryInvertLocalToWorld(out Matrix4x4 inv))
            {
                _localPosition = Vector3.Transform(value, inv);
            }
        }
    }

    /// <summary>Rotation in the world; setting it turns the object whatever its parents.</summary>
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
            LocalRotation = Quaternion.Concatenate(value, Quaternion.Inverse(parent));
        }
    }

    /// <summary>Rotation in the world as Euler angles in degrees, in the z-x-y order of <see cref="FromEuler"/>.</summary>
    public Vector3 EulerAngles
    {
        get => ToEuler(Rotation);
        set => Rotation = FromEuler(value);
    }

    /// <summary>
    /// The scale as seen in the world: the world matrix's axes measured along the world rotation's axes. Exact
    /// unless a rotated child of a non-uniformly scaled parent is skewed, where it is the closest fit.
    /// </summary>
    public Vector3 LossyScale => Parent is null ? _localScale : ScaleAlong(LocalToWorld, Rotation);
    /// <summary>The object's +z axis in the world: where a camera on it looks.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>The object's +x axis in the world.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The object's +y axis in the world.</summary>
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

        HierarchyChanged();
        for (Transform? p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant.");
            }
        }

        // Between parents that leave a pose as it is (none, or a chain at the origin, unturned, of unit scale)
        // the world pose is the local pose and nothing needs working out: a grid of thousands of tiles, made at
        // the root and then put under a parent standing at the origin, is parented this way.
        if (keepWorldPose && IsNeutral(Parent) && IsNeutral(parent))
        {
            Parent?._children!.Remove(this);
            Parent = parent;
            parent?.AddChild(this);
            return;
        }

        Matrix4x4 world = default;
        Quaternion worldRot = default;
        if (keepWorldPose)
        {
            world = LocalToWorld;
            worldRot = Rotation;
        }

        Parent?._children!.Remove(this);
        Parent = parent;
        parent?.AddChild(this);

        if (keepWorldPose)
        {
            // The rotation is kept exactly; position and scale come from the old world matrix seen from the new
            // parent, so a rotated, non-uniformly scaled parent keeps the child's axes as long as no skew is needed.
            Rotation = worldRot;
            if (parent is null)
            {
                _localPosition = world.Translation;
                _localScale = ScaleAlong(world, worldRot);
            }
            else if (parent.TryInvertLocalToWorld(out Matrix4x4 inverse))
            {
                Matrix4x4 local = world * inverse;
                _localPosition = local.Translation;
                _localScale = ScaleAlong(local, _localRotation);
            }
            else
            {
                // A parent scaled to nothing has no inverse: keep what can be kept.
                _localPosition = Vector3.Zero;
            }
        }
    }

    // True for no transform at all or a chain whose every level is the identity pose.
    private static bool IsNeutral(Transform? t)
    {
        for (; t is not null; t = t.Parent)
        {
            if (t._localPosition != Vector3.Zero || t._localRotation != Quaternion.Identity || t._localScale != Vector3.One)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// The inverse of <see cref="LocalToWorld"/>, undone one level at a time (translation, rotation, scale), false
    /// when a scale on the way leaves nothing to invert. A grid's thousands of tiles each ask for their parent's
    /// inverse once; the general 4 x 4 inverse costs several microseconds until the JIT has optimised it.
    /// </summary>
    internal bool TryInvertLocalToWorld(out Matrix4x4 inverse)
    {
        inverse = Matrix4x4.Identity;
        for (Transform? t = this; t is not null; t = t.Parent)
        {
            Vector3 s = t._localScale;
            if (!(MathF.Abs(s.X * s.Y * s.Z) >= float.Epsilon))
            {
                return false;
            }

            Matrix4x4 undo = Matrix4x4.CreateTranslation(-t._localPosition)
                * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(t._localRotation))
                * Matrix4x4.CreateScale(1f / s.X, 1f / s.Y, 1f / s.Z);
            inverse = undo * inverse;
        }

        return true;
    }

    // The length of each of the matrix's axes along the same axis of the rotation (signed, so mirrors survive).
    private static Vector3 ScaleAlong(in Matrix4x4 m, Quaternion rotation)
    {
        Matrix4x4 r = Matrix4x4.CreateFromQuaternion(rotation);
        return new Vector3(
            (m.M11 * r.M11) + (m.M12 * r.M12) + (m.M13 * r.M13),
            (m.M21 * r.M21) + (m.M22 * r.M22) + (m.M23 * r.M23),
            (m.M31 * r.M31) + (m.M32 * r.M32) + (m.M33 * r.M33));
    }

    /// <summary>Finds a descendant by a path of child names separated by '/', such as "Panel/Back Button".</summary>
    /// <param name="path">Child names from this transform down.</param>
    /// <returns>The transform found, or null.</returns>
    public Transform? Find(string path)
    {
        Transform current = this;
        foreach (string part in path.Split('/'))
        {
            Transform? next = null;
            IReadOnlyList<Transform> children = current.Children;
            for (int i = 0; i < children.Count; i++)
            {
                if (children[i].SceneObject.Name == part)
                {
                    next = children[i];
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

    internal void DetachForDestroy()
    {
        HierarchyChanged();
        Parent?._children!.Remove(this);
        Parent = null;
    }

    internal void CopyPoseFrom(Transform other)
    {
        PoseChanged();
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
    }

    private void AddChild(Transform child) => (_children ??= []).Add(child);

    // What is drawn where follows every pose; what is drawn at all follows the hierarchy too.
    private void PoseChanged() => SceneObject.World.Objects.PoseChanged();

    private void HierarchyChanged()
    {
        ObjectRegistry objects = SceneObject.World.Objects;
        objects.PoseChanged();
        objects.ShapeChanged();
    }

    internal void AddChildRaw(Transform child)
    {
        HierarchyChanged();
        child.Parent = this;
        AddChild(child);
    }

    /// <summary>The rotation of Euler angles in degrees, turned about z first, then x, then y.</summary>
    /// <param name="degrees">Angles about x, y and z in degrees.</param>
    public static Quaternion FromEuler(Vector3 degrees)
    {
        const float toRad = MathF.PI / 180f;

        // A turn about z alone (a flat tile's): the other two factors are the identity.
        if (degrees.X == 0f && degrees.Y == 0f)
        {
            return Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * toRad);
        }

        Quaternion qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * toRad);
        Quaternion qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees.Y * toRad);
        Quaternion qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * toRad);

        // z first, then x, then y.
        return Quaternion.Concatenate(Quaternion.Concatenate(qz, qx), qy);
    }

    /// <summary>Euler angles in degrees, each in [0, 360), for the z-x-y order of <see cref="FromEuler"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        // Entries of the row-vector matrix of R = Rz * Rx * Ry, worked in double from the quaternion so that
        // angles near straight up or down keep their precision: M32 = -sin x, (M31, M33) = cos x (sin y, cos y),
        // (M12, M22) = cos x (sin z, cos z).
        if (q == Quaternion.Identity)
        {
            return Vector3.Zero;
        }

        q = Quaternion.Normalize(q);
        double qx = q.X;
        double qy = q.Y;
        double qz = q.Z;
        double qw = q.W;
        double m11 = 1d - (2d * ((qy * qy) + (qz * qz)));
        double m12 = 2d * ((qx * qy) + (qw * qz));
        double m13 = 2d * ((qx * qz) - (qw * qy));
        double m22 = 1d - (2d * ((qx * qx) + (qz * qz)));
        double m31 = 2d * ((qx * qz) + (qw * qy));
        double m32 = 2d * ((qy * qz) - (qw * qx));
        double m33 = 1d - (2d * ((qx * qx) + (qy * qy)));
        double cx = Math.Sqrt((m12 * m12) + (m22 * m22));
        float x = (float)Math.Atan2(-m32, cx);
        float y;
        float z;
        if (cx > 1e-6)
        {
            y = (float)Math.Atan2(m31, m33);
            z = (float)Math.Atan2(m12, m22);
        }
        else
        {
            // Looking straight up or down: y and z turn about the same axis, so give it all to y.
            y = (float)Math.Atan2(-m13, m11);
            z = 0f;
        }

        const float toDeg = 180f / MathF.PI;
        return new Vector3(Wrap(x * toDeg), Wrap(y * toDeg), Wrap(z * toDeg));
    }

    private static float Wrap(float degrees)
    {
        float d = degrees % 360f;
        if (d < 0f)
        {
            d += 360f;
        }

        // Snap values that are 360 by rounding.
        return d >= 359.9999f ? 0f : d;
    }
}

using System.Runtime.CompilerServices;
using System.Numerics;

namespace Slidefall.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. The world is left-handed:
/// x to the right, y up, z away from the viewer (a smaller z is nearer the camera). Euler angles are
/// in degrees and apply in the order Z, then X, then Y. Matrices use row vectors (v · M), so a world
/// matrix is local · parent world.
/// </summary>
public sealed class Transform
{
    internal readonly List<Transform> children = new();
    Transform? _parent;
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;

    // The world matrix, position and rotation are kept between changes and worked out again only after this
    // transform or one above it changed; the inverse and the lossy scale, rarely read, are worked out each
    // time. A stale transform always has every transform below it stale too, so marking a subtree stops at
    // the first one already marked. The formulas are those a fresh computation would use, so a kept value
    // is bit for bit what reading it afresh gives.
    bool _worldStale = true;
    Matrix4x4 _localToWorld;
    Vector3 _position;
    Quaternion _rotation;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }

    public Transform? Parent => _parent;

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>Makes room for <paramref name="count"/> children ahead of need, for a parent whose children come and go in play.</summary>
    public void EnsureChildCapacity(int count)
    {
        if (children.Capacity < count) children.Capacity = count;
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (!IsFinite(value) || value == _localPosition) return;
            _localPosition = value;
            LocalChanged();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            if (!IsFinite(value)) return;
            var normalized = Quaternion.Normalize(value);
            if (normalized == _localRotation) return;
            _localRotation = normalized;
            LocalChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (!IsFinite(value) || value == _localScale) return;
            _localScale = value;
            LocalChanged();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (each in 0..360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => ToEuler(_localRotation);
        set => LocalRotation = FromEuler(value);
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (_worldStale) RefreshWorld();
            return _localToWorld;
        }
    }

    public Vector3 Position
    {
        get
        {
            if (_worldStale) RefreshWorld();
            return _position;
        }
        set
        {
            if (!IsFinite(value)) return;
            if (_parent == null)
            {
                LocalPosition = value;
                return;
            }
            if (Matrix4x4.Invert(_parent.LocalToWorldMatrix, out var inverse)) LocalPosition = Vector3.Transform(value, inverse);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (_worldStale) RefreshWorld();
            return _rotation;
        }
        set
        {
            if (!IsFinite(value)) return;
            LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles { get => ToEuler(Rotation); set => Rotation = FromEuler(value); }

    /// <summary>Scale along the object's own axes in world terms, ignoring shear.</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _localScale * _parent.LossyScale;

    /// <summary>The local z axis in world space (the way the object looks).</summary>
    public Vector3 Forward => Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, Rotation));
    public Vector3 Right => Vector3.Normalize(Vector3.Transform(Vector3.UnitX, Rotation));
    public Vector3 Up => Vector3.Normalize(Vector3.Transform(Vector3.UnitY, Rotation));

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) =>
        Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? Vector3.Transform(world, inverse) : Vector3.Zero;

    /// <summary>Rotates about one of the object's own axes by <paramref name="degrees"/>.</summary>
    public void RotateLocal(Vector3 axis, float degrees) =>
        LocalRotation = _localRotation * Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);

    /// <summary>
    /// Moves the object under <paramref name="newParent"/> (null: the scene root). With
    /// <paramref name="worldPositionStays"/> the world position, rotation and scale are kept.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        for (var t = newParent; t != null; t = t._parent)
            if (t == this) throw new InvalidOperationException("a transform cannot become a child of itself");
        bool wasActive = GameObject.ActiveInHierarchy;
        Matrix4x4 world = LocalToWorldMatrix;
        Quaternion worldRotation = Rotation;
        Vector3 worldPosition = Position;
        _parent?.children.Remove(this);
        _parent = newParent;
        newParent?.children.Add(this);
        MarkWorldStale();
        if (worldPositionStays)
        {
            Matrix4x4 local = world;
            if (newParent != null && Matrix4x4.Invert(newParent.LocalToWorldMatrix, out var inverse)) local = world * inverse;
            if (Matrix4x4.Decompose(local, out var scale, out _, out _)) LocalScale = scale;
            Rotation = worldRotation;
            Position = worldPosition;
        }
        GameObject.Scene.OnHierarchyActivationChanged(GameObject, wasActive);
    }

    void LocalChanged() => MarkWorldStale();

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void MarkWorldStale()
    {
        if (_worldStale) return;
        _worldStale = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkWorldStale();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void RefreshWorld()
    {
        var local = LocalMatrix;
        if (_parent == null)
        {
            _localToWorld = local;
            _position = _localPosition;
            _rotation = _localRotation;
        }
        else
        {
            if (_parent._worldStale) _parent.RefreshWorld();
            _localToWorld = local * _parent._localToWorld;
            _position = Vector3.Transform(_localPosition, _parent._localToWorld);
            _rotation = _parent._rotation * _localRotation;
        }
        _worldStale = false;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    public static Quaternion FromEuler(Vector3 degrees)
    {
        const float RAD = MathF.PI / 180f;
        // Z first, then X, then Y.
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * RAD, degrees.X * RAD, degrees.Z * RAD);
    }

    public static Vector3 ToEuler(Quaternion q)
    {
        const double DEG = 180.0 / Math.PI;
        q = Quaternion.Normalize(q);
        double x = q.X, y = q.Y, z = q.Z, w = q.W;
        // Inverse of yaw (Y) · pitch (X) · roll (Z): pitch and roll from the rotation matrix's entries, then
        // the yaw that is left once they are taken out. Near a pitch of ±90° roll and yaw turn about the
        // same axis; taking yaw as the remainder keeps the rotation exact there.
        double sinPitch = 2.0 * (w * x - y * z);
        double rollSin = 2.0 * (w * z + x * y);
        double rollCos = 1.0 - 2.0 * (x * x + z * z);
        double cosPitch = Math.Sqrt(rollSin * rollSin + rollCos * rollCos);
        float pitch = (float)Math.Atan2(sinPitch, cosPitch);
        float roll = cosPitch > 1e-6 ? (float)Math.Atan2(rollSin, rollCos) : 0f;
        var yawOnly = q * Quaternion.Conjugate(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll))
                        * Quaternion.Conjugate(Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch));
        double yaw = 2.0 * Math.Atan2(yawOnly.Y, yawOnly.W);
        return new Vector3(Wrap((float)(pitch * DEG)), Wrap((float)(yaw * DEG)), Wrap((float)(roll * DEG)));
    }

    static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees < 0) degrees += 360f;
        return degrees >= 359.9995f ? 0f : degrees;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    static bool IsFinite(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-12f;

}

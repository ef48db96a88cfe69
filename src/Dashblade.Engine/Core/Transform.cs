using System.Numerics;

namespace Dashblade.Engine.Core;

/// <summary>Position, rotation and scale of an object, local to its parent. World values are derived
/// through the parent chain and cached: a change of a local value marks the transform and everything
/// below it stale, and each world value is worked out again only when it is next read. Rest pose looks
/// along +z; y is up.</summary>
public sealed class Transform
{
    public readonly GameObject gameObject;
    Transform? _parent;
    internal readonly List<Transform> children = new(0);
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;

    // Stale world values, one bit each. A transform with any fresh value always has a parent with a fresh
    // value (a value is worked out from the parent's), so a transform found wholly stale has a wholly stale
    // subtree and marking can stop there.
    const int PositionStale = 1, RotationStale = 2, ScaleStale = 4, MatrixStale = 8, AllStale = 15;
    int _stale = AllStale;
    Vector3 _worldPosition;
    Quaternion _worldRotation;
    Vector3 _worldScale;
    Matrix4x4 _worldMatrix;
    int _version;

    /// <summary>Grows whenever the world values of this transform may have changed (its own local values,
    /// a parent's, or a new parent): a reader that kept a world value can tell whether it still holds.</summary>
    public int version => _version;
    /// <summary>Set on the transforms of the colliders physics keeps as unchanged statics: a change of one of them
    /// grows <see cref="watchedVersion"/>, so physics need not look at each of them every step.</summary>
    internal bool physicsWatched;
    internal static int watchedVersion;

    void MarkStale()
    {
        if (_stale == AllStale) return;
        _stale = AllStale;
        _version++;
        if (physicsWatched) watchedVersion++;
        // Marking changes no child list, so the children are read as a span.
        foreach (var child in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(children)) child.MarkStale();
    }

    /// <summary>Marks this transform and its subtree stale, even when it already is (a new parent).</summary>
    void MarkStaleAlways()
    {
        _stale = 0;
        MarkStale();
    }

    internal Transform(GameObject go) { gameObject = go; }

    public Transform? parent { get => _parent; set => SetParent(value, true); }
    public IReadOnlyList<Transform> Children => children;
    public int childCount => children.Count;
    public Transform GetChild(int i) => children[i];
    public Transform root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) return; // refuse cycles
        Vector3 wp = position; Quaternion wr = rotation; Vector3 ws = lossyScale;
        _parent?.children.Remove(this);
        _parent = newParent;
        newParent?.children.Add(this);
        gameObject.RefreshActiveInTree();
        GameObject.structureVersion++;
        MarkStaleAlways();
        if (worldPositionStays)
        {
            position = wp; rotation = wr;
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    public Vector3 localPosition
    {
        get => _localPosition;
        set { if (value != _localPosition) { _localPosition = value; MarkStale(); } }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { var q = Quaternion.Normalize(value); if (q != _localRotation) { _localRotation = q; MarkStale(); } }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { if (value != _localScale) { _localScale = value; MarkStale(); } }
    }

    public Vector3 position
    {
        get
        {
            if ((_stale & PositionStale) != 0)
            {
                _worldPosition = _parent == null ? _localPosition : Vector3.Transform(_localPosition, _parent.localToWorldMatrix);
                _stale &= ~PositionStale;
            }
            return _worldPosition;
        }
        set => localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get
        {
            if ((_stale & RotationStale) != 0)
            {
                _worldRotation = _parent == null ? _localRotation : Quaternion.Normalize(_parent.rotation * _localRotation);
                _stale &= ~RotationStale;
            }
            return _worldRotation;
        }
        set => localRotation = _parent == null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 lossyScale
    {
        get
        {
            if ((_stale & ScaleStale) != 0)
            {
                _worldScale = _parent == null ? _localScale : _parent.lossyScale * _localScale;
                _stale &= ~ScaleStale;
            }
            return _worldScale;
        }
    }

    /// <summary>Euler angles in degrees (applied z, then x, then y), each in 0..360.</summary>
    public Vector3 eulerAngles { get => Mathx.ToEuler(rotation); set => rotation = Mathx.Euler(value); }
    public Vector3 localEulerAngles { get => Mathx.ToEuler(_localRotation); set => localRotation = Mathx.Euler(value); }

    public Vector3 forward { get => Vector3.Transform(Vector3.UnitZ, rotation); set => rotation = Mathx.LookRotation(value, Vector3.UnitY); }
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    /// <summary>A point in this transform's space to world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = _parent == null ? world : _parent.InverseTransformPoint(world);
        p = Vector3.Transform(p - _localPosition, Quaternion.Inverse(_localRotation));
        return new Vector3(Div(p.X, _localScale.X), Div(p.Y, _localScale.Y), Div(p.Z, _localScale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));

    /// <summary>World matrix (scale, rotate, translate, then the parent's).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if ((_stale & MatrixStale) != 0)
            {
                var m = LocalMatrix(_localScale, _localRotation, _localPosition);
                _worldMatrix = _parent == null ? m : m * _parent.localToWorldMatrix;
                _stale &= ~MatrixStale;
            }
            return _worldMatrix;
        }
    }

    /// <summary>Scale * rotation * translation, built directly rather than by two full products. Each entry
    /// is the one product the full form has besides zeros, and "+ 0f" gives the sign of zero the full form's
    /// sums leave, so the result is the same to the bit (CoreTests holds it against the full form).</summary>
    internal static Matrix4x4 LocalMatrix(Vector3 scale, Quaternion rotation, Vector3 position)
    {
        var r = Matrix4x4.CreateFromQuaternion(rotation);
        float sx = scale.X, sy = scale.Y, sz = scale.Z;
        // With an infinity or NaN about, the full form's zero terms turn into NaNs: let it say so itself.
        if (!float.IsFinite(sx * r.M11 + sx * r.M12 + sx * r.M13 + sy * r.M21 + sy * r.M22 + sy * r.M23
                + sz * r.M31 + sz * r.M32 + sz * r.M33 + position.X + position.Y + position.Z))
            return Matrix4x4.CreateScale(scale) * r * Matrix4x4.CreateTranslation(position);
        return new Matrix4x4(
            sx * r.M11 + 0f, sx * r.M12 + 0f, sx * r.M13 + 0f, 0f,
            sy * r.M21 + 0f, sy * r.M22 + 0f, sy * r.M23 + 0f, 0f,
            sz * r.M31 + 0f, sz * r.M32 + 0f, sz * r.M33 + 0f, 0f,
            position.X + 0f, position.Y + 0f, position.Z + 0f, 1f);
    }

    public void Translate(Vector3 delta, bool worldSpace = false) => position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler degrees, in local space by default.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Mathx.Euler(eulerDegrees);
        if (worldSpace) rotation = q * rotation; else localRotation = _localRotation * q;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);
    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - position;
        if (dir.LengthSquared() < 1e-10f) return;
        rotation = Mathx.LookRotation(dir, worldUp);
    }
    public void LookAt(Transform target) => LookAt(target.position);

    public Transform? Find(string childName)
    {
        foreach (var c in children) if (c.gameObject.name == childName) return c;
        return null;
    }

    internal Transform? FindDeep(string childName)
    {
        foreach (var c in children)
        {
            if (c.gameObject.name == childName) return c;
            var d = c.FindDeep(childName);
            if (d != null) return d;
        }
        return null;
    }
}

/*
 * Keeps each object's pose as local position, rotation and scale, and derives the world values
 * from the chain of parents. The world matrix is cached: a local change marks the transform and
 * all its descendants dirty, and the next read rebuilds what is needed, going up through dirty
 * ancestors. World setters convert to local values first, so the local fields remain the only
 * stored pose. SetParent changes the tree together with SceneObject, which keeps the root lists
 * and active states in step.
 */
namespace PowderRun.Platform.Core;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. Rotations are standard
/// System.Numerics quaternions; Euler angles are in degrees and applied z, then x, then y, so that a
/// positive angle about y turns +z toward +x and a positive angle about x turns +z toward −y.
/// </summary>
public sealed class Transform
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Matrix4x4 world = Matrix4x4.Identity;
    /// <summary>
    /// Starts true so that the first read builds the matrix instead of returning the identity.
    /// </summary>
    bool dirty = true;
    Transform? _parent;
    internal readonly List<Transform> children = new();

    public SceneObject sceneObject { get; }

    internal Transform(SceneObject owner) => sceneObject = owner;

    public Transform? parent => _parent;
    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public string name => sceneObject.name;

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    /// <summary>
    /// Normalised on every write, so rounding from repeated turns does not build up in the
    /// quaternion.
    /// </summary>
    public Quaternion localRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; MarkDirty(); } }

    /// <summary>
    /// Only the quaternion is stored. Angles read back are worked out from it and need not be the
    /// same triple that was set.
    /// </summary>
    public Vector3 localEulerAngles { get => EulerAngles.fromQuaternion(_localRotation); set => localRotation = EulerAngles.toQuaternion(value); }

    /// <summary>
    /// With row vectors the leftmost factor acts first: scale, then rotation, then translation, so
    /// the position is not itself scaled or turned.
    /// </summary>
    public Matrix4x4 localMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Row-vector matrix (System.Numerics convention): world point = Vector3.Transform(local point, this).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (dirty)
            {
                // Reading the parent's property also refreshes any dirty ancestor, so cleaning a
                // child leaves its whole chain clean.
                world = _parent == null ? localMatrix : localMatrix * _parent.localToWorldMatrix;
                dirty = false;
            }
            return world;
        }
    }

    /// <summary>
    /// Inverted anew at each read. A zero scale on any axis leaves no inverse, and the identity is
    /// then used, so InverseTransformPoint returns its input unchanged.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        get { var m = localToWorldMatrix; return new Vector3(m.M41, m.M42, m.M43); }
        set => localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        // In a quaternion product the right factor acts first, the reverse of the matrices above:
        // local turn, then the parent's. Scale plays no part.
        get => _parent == null ? _localRotation : Quaternion.Normalize(_parent.rotation * _localRotation);
        set => localRotation = _parent == null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles { get => EulerAngles.fromQuaternion(rotation); set => rotation = EulerAngles.toQuaternion(value); }

    /// <summary>World scale, ignoring any shear that rotated parents could introduce.</summary>
    public Vector3 lossyScale => _parent == null ? _localScale : _localScale * _parent.lossyScale;

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    /// <summary>
    /// Directions are only rotated, so their length stays. TransformVector also applies scale, and
    /// TransformPoint applies scale and translation.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { position = p; rotation = r; }

    /// <summary>Turns the object so that its +z points at <paramref name="target"/>, its +y as close to <paramref name="worldUp"/> as possible.</summary>
    public void LookAt(Vector3 target, Vector3? worldUp = null)
    {
        var f = target - position;
        // Closer than about 1e-6 units there is no usable direction, and normalising would divide
        // by almost zero; the rotation is left as it was.
        if (f.LengthSquared() < 1e-12f) return;
        rotation = lookRotation(f, worldUp ?? Vector3.UnitY);
    }

    /// <summary>The rotation whose +z is <paramref name="forward"/> and whose +y leans to <paramref name="up"/>.</summary>
    public static Quaternion lookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        // When up is nearly parallel to forward, their cross product gives no side axis, so
        // another helper axis is chosen. With forward and up both (0,1,0), |f.Y| is 1, so UnitX is
        // used: r becomes (0,0,1) and u becomes (1,0,0).
        if (r.LengthSquared() < 1e-10f) r = Vector3.Cross(MathF.Abs(f.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // The rows are the images of the x, y and z axes, as the row-vector convention requires.
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Rotates by Euler angles (degrees) about the object's own axes, or about the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = EulerAngles.toQuaternion(eulerDegrees);
        // The side of the product picks the axes: q on the left turns after the current rotation,
        // about world axes; q on the right turns first, about the object's own.
        if (worldSpace) rotation = q * rotation;
        else localRotation = _localRotation * q;
    }

    /// <summary>
    /// Own-axis movement follows the rotation but not the scale, so a delta of length 1 moves one
    /// world unit.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false)
        => position += worldSpace ? delta : TransformDirection(delta);

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        // Starts at the new parent itself, so parenting an object to itself is refused too. A loop
        // would make every walk up the chain endless.
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("cannot parent " + name + " under its own child");
        // Taken before detaching, because these getters go through the old parent link.
        Vector3 wp = position; Quaternion wr = rotation; Vector3 ws = lossyScale;
        sceneObject.detachFromParent();
        _parent = newParent;
        if (newParent != null) newParent.children.Add(this);
        // Called once the link and the child list are set, since the active state is recomputed
        // from the new parent.
        sceneObject.attachedToParent(newParent?.sceneObject);
        if (worldPositionStays)
        {
            // Without worldPositionStays the local values are kept, so the object takes the same
            // pose relative to its new parent. The fields are written directly, and the single
            // MarkDirty below covers them all.
            _localPosition = newParent == null ? wp : newParent.InverseTransformPoint(wp);
            _localRotation = newParent == null ? wr : Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * wr);
            var ps = newParent?.lossyScale ?? Vector3.One;
            // World scale 2 under a parent of scale 4 gives a local scale of 0.5. An axis where
            // the parent's scale is 0 keeps the world value to avoid dividing by zero.
            _localScale = new Vector3(ps.X == 0 ? ws.X : ws.X / ps.X, ps.Y == 0 ? ws.Y : ws.Y / ps.Y, ps.Z == 0 ? ws.Z : ws.Z / ps.Z);
        }
        MarkDirty();
    }

    /// <summary>
    /// Drops only this side of the link; detachFromParent must already have removed the child from
    /// the parent's list.
    /// </summary>
    internal void clearParentLink() => _parent = null;

    public Transform? Find(string childName)
    {
        // Looks at direct children only, inactive ones included; the first with exactly this name
        // wins.
        foreach (var c in children) if (c.name == childName) return c;
        return null;
    }

    void MarkDirty()
    {
        // Only a dirty leaf may stop here. With children the mark is passed on, so no descendant
        // keeps a matrix built from the old pose.
        if (dirty && children.Count == 0) return;
        dirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }
}

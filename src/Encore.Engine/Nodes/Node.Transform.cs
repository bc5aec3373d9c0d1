using System.Numerics;

namespace Encore.Engine.Nodes;

/// <summary>
/// Transform. Axes: +X right, +Y up, +Z forward. Matrices use System.Numerics' row-vector convention:
/// world = local × parent world, where local = scale × rotation × translation.
/// </summary>
public sealed partial class Node
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _worldDirty = true;

    private int _transformVersion;

    /// <summary>Changes when this node's world placement has changed since it was last read. Reading it brings
    /// the world matrix up to date, so the next change to the node or an ancestor is seen.</summary>
    public int TransformVersion
    {
        get
        {
            if (_worldDirty) _ = WorldMatrix;
            return _transformVersion;
        }
    }

    // Setting a value the node already has changes nothing, so code that writes every frame (a canvas fitting
    // the window, a layout group placing its children, an animator holding a pose) costs no world matrices.
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { if (_localPosition == value) return; _localPosition = value; MarkTransformDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            var q = Quaternion.Normalize(value);
            if (_localRotation == q) return;
            _localRotation = q;
            MarkTransformDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { if (_localScale == value) return; _localScale = value; MarkTransformDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (applied Z, then X, then Y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.FromEuler(value);
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    /// <summary>Scale, then rotation, then translation, built in place rather than as three matrices multiplied
    /// (the rotation's rows scaled, the position as the last row): the same matrix for a fraction of the work.</summary>
    public Matrix4x4 LocalMatrix
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(_localRotation);
            var s = _localScale;
            if (s != Vector3.One)
            {
                m.M11 *= s.X; m.M12 *= s.X; m.M13 *= s.X;
                m.M21 *= s.Y; m.M22 *= s.Y; m.M23 *= s.Y;
                m.M31 *= s.Z; m.M32 *= s.Z; m.M33 *= s.Z;
            }
            m.M41 = _localPosition.X; m.M42 = _localPosition.Y; m.M43 = _localPosition.Z;
            return m;
        }
    }

    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                _world = _parent is null ? LocalMatrix : LocalMatrix * _parent.WorldMatrix;
                _worldDirty = false;
                WorldMatrixComputations++;
            }
            return _world;
        }
    }

    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set
        {
            if (_parent is null) LocalPosition = value;
            else
            {
                Matrix4x4.Invert(_parent.WorldMatrix, out var inv);
                LocalPosition = Vector3.Transform(value, inv);
            }
        }
    }

    public Quaternion Rotation
    {
        get => _parent is null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>World scale, ignoring any skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Moves by <paramref name="delta"/>, read in this node's own axes or in world axes.</summary>
    public void Translate(Vector3 delta, Space space = Space.Self) =>
        Position += space == Space.Self ? TransformDirection(delta) : delta;

    /// <summary>Rotates by Euler angles in degrees, about this node's own axes or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = Rotations.FromEuler(eulerDegrees);
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>Turns the node so its forward axis points at <paramref name="target"/>, keeping <paramref name="up"/> as near up as it can.</summary>
    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Rotations.LookRotation(dir, up ?? Vector3.UnitY);
    }

    public void LookAt(Node target, Vector3? up = null) => LookAt(target.Position, up);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    private void SetWorldMatrix(Matrix4x4 world)
    {
        var local = world;
        if (_parent is not null)
        {
            Matrix4x4.Invert(_parent.WorldMatrix, out var inv);
            local = world * inv;
        }
        if (Matrix4x4.Decompose(local, out var s, out var r, out var t))
        {
            _localScale = s;
            _localRotation = Quaternion.Normalize(r);
            _localPosition = t;
        }
        else _localPosition = local.Translation;
        MarkTransformDirty();
    }

    /// <summary>World matrices computed on this thread (the main thread of the runtimes it drives); for tests and benches.</summary>
    [ThreadStatic] internal static long WorldMatrixComputations;

    // A clean node has clean ancestors (its matrix is computed from theirs), so a dirty node's subtree is dirty
    // already: the walk stops there. Posing a chain of bones root first marks each bone once.
    internal void MarkTransformDirty()
    {
        if (_worldDirty) return;
        if (_scene is { } scene) scene.Runtime.PlacementEpoch++;
        MarkSubtreeDirty();
    }

    private void MarkSubtreeDirty()
    {
        if (_worldDirty) return;
        _worldDirty = true;
        _transformVersion++;
        var kids = _children;
        for (int i = 0; i < kids.Count; i++) kids[i].MarkSubtreeDirty();
    }
}

public enum Space { Self, World }

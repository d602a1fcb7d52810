/*
 * Holds an object's place in the parent and child tree as local position, rotation and scale, and
 * derives the world values from the parent chain. A changed local value goes through Moved, which
 * marks the cached world matrix of this transform and its whole subtree as out of date.
 * WorldMatrix rebuilds on the next read, pulling in the parents' matrices as needed. World setters
 * convert to local values through the current Parent, so SetParent must relink before it restores
 * the world placement.
 */
using System.Numerics;
using Quartet.Platform.Drawing;

namespace Quartet.Platform.Scenes;

/// <summary>Position, rotation and scale of a scene object, local to its parent, with world views.</summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    /// <summary>
    /// Starts true because identity is already the right matrix for a parentless transform with
    /// default local values.
    /// </summary>
    private bool _worldKnown = true;

    internal Transform(SceneObject owner) => SceneObject = owner;

    /// <summary>
    /// Taken anew whenever this transform or one above it moves, turns or scales, so drawers can tell
    /// a moved object from a still one; the world matrix is kept until then.
    /// </summary>
    public long WorldStamp { get; private set; } = ChangeStamps.Next();

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (value != _localPosition)
            {
                _localPosition = value;
                Moved();
            }
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            if (value != _localRotation)
            {
                _localRotation = value;
                Moved();
            }
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (value != _localScale)
            {
                _localScale = value;
                Moved();
            }
        }
    }

    /// <summary>Local rotation as angles in degrees, applied z, then x, then y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => Angles.ToEuler(_localRotation);
        set => LocalRotation = Angles.FromEuler(value);
    }

    /// <summary>
    /// Vectors are rows here, so the factors apply left to right: scale, rotation, translation.
    /// With scale 2 and position (10, 0, 0), the point (1, 0, 0) lands at (12, 0, 0).
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (!_worldKnown)
            {
                _world = Parent is null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;
                _worldKnown = true;
            }

            return _world;
        }
    }

    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Vector3.Transform(_localPosition, Parent.WorldMatrix);
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }

            // Undoes the parent's matrix: under a parent at x = 10 with scale 2, world x = 16 is
            // stored as local x = 3.
            Matrix4x4.Invert(Parent.WorldMatrix, out Matrix4x4 inverse);
            LocalPosition = Vector3.Transform(value, inverse);
        }
    }

    public Quaternion Rotation
    {
        // The local turn applies first, then the parent's (Concatenate reads left to right).
        get => Parent is null ? _localRotation : Quaternion.Concatenate(_localRotation, Parent.Rotation);
        // Takes the parent's turn off the world one: 90 degrees about z under a parent turned 30
        // is stored as 60.
        set => LocalRotation = Parent is null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(Parent.Rotation));
    }

    public Vector3 EulerAngles
    {
        get => Angles.ToEuler(Rotation);
        set => Rotation = Angles.FromEuler(value);
    }

    /// <summary>World scale, ignoring any shear from rotated, non-uniformly scaled parents.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : _localScale * Parent.LossyScale;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out Matrix4x4 inverse);
        return Vector3.Transform(world, inverse);
    }

    /// <summary>Re-parents this transform; with <paramref name="keepWorld"/> it stays where it is in the world.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent)
        {
            return;
        }

        // The walk starts at the new parent itself, so parenting to oneself is refused too. A loop
        // in the chain would make the recursion in Moved and WorldMatrix endless.
        for (Transform? p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant.");
            }
        }

        // Read before relinking, because these getters go through the old Parent.
        Vector3 worldPosition = Position;
        Quaternion worldRotation = Rotation;
        Vector3 worldScale = LossyScale;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (keepWorld)
        {
            Position = worldPosition;
            Rotation = worldRotation;
            LocalScale = parent is null ? worldScale : Divide(worldScale, parent.LossyScale);
        }

        // Needed even after the setters above: they skip equal values, and with keepWorld false
        // none runs, yet the new parent changes the world matrix.
        Moved();
        SceneObject.OnParentChanged();
    }

    /// <summary>
    /// Searches direct children only, inactive ones included, and returns the first match in the
    /// order they were attached.
    /// </summary>
    public Transform? Find(string childName)
    {
        foreach (Transform child in _children)
        {
            if (child.SceneObject.Name == childName)
            {
                return child;
            }
        }

        return null;
    }

    private void Moved()
    {
        _worldKnown = false;
        WorldStamp = ChangeStamps.Next();
        foreach (Transform child in _children)
        {
            child.Moved();
        }
    }

    /// <summary>
    /// Divides per axis and gives 0 where the divisor is 0, keeping infinity and NaN from a
    /// flattened parent out of the local scale: (6, 6, 6) by (2, 0, 3) gives (3, 0, 2).
    /// </summary>
    private static Vector3 Divide(Vector3 a, Vector3 b) =>
        new(b.X == 0 ? 0 : a.X / b.X, b.Y == 0 ? 0 : a.Y / b.Y, b.Z == 0 ? 0 : a.Z / b.Z);
}

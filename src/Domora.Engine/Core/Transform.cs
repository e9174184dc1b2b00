using System.Numerics;
using Domora.Engine.Maths;

namespace Domora.Engine.Core;

/// <summary>Position, rotation and scale of a scene object, relative to its parent.</summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // The world matrix is worked out when read after a change of this transform or an ancestor, not
    // on every read: renderers read it several times a frame. A dirty transform's descendants are
    // dirty too, so marking can stop at the first one already marked.
    private Matrix4x4 _localToWorld;
    private bool _worldDirty = true;
    private int _worldVersion;

    internal Transform(GameObject owner)
    {
        Attach(owner);
    }

    public Transform? Parent { get; private set; }

    /// <summary>
    /// A live view of the list, not a copy, so code that may change the tree while looping has to
    /// copy it first.
    /// </summary>
    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Transform Root => Parent is null ? this : Parent.Root;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set => SetLocalPosition(value);
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalized here so that rounding from repeated products does not build up; the world
        // rotation, Euler and look setters all pass through this point.
        set => SetLocalRotation(Quaternion.Normalize(value));
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (_localScale != value)
            {
                _localScale = value;
                MarkWorldChanged();
                World.MarkCurrentFrameDirty();
            }
        }
    }

    /// <summary>
    /// With a root parent at x = 10 scaled by 2 and unrotated, local x = 3 reads as 3 * 2 + 10 =
    /// 16, and setting 16 stores 3 again.
    /// </summary>
    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Vector3.Transform(_localPosition, Parent.LocalToWorldMatrix);
        set => SetLocalPosition(Parent is null ? value : Parent.InverseTransformPoint(value));
    }

    /// <summary>
    /// A quaternion product applies its right operand first, so the local turn comes before the
    /// parent's. The setter multiplies by the parent's inverse on the left to cancel exactly that
    /// part.
    /// </summary>
    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>Scale in world space, ignoring any skew that rotated parents introduce.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Rotations.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Local-to-world matrix in row-vector form (<c>world = local * M</c>).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
                _localToWorld = Parent is null ? local : local * Parent.LocalToWorldMatrix;
                _worldDirty = false;
                _worldVersion++;
            }

            return _localToWorld;
        }
    }

    /// <summary>Rises each time <see cref="LocalToWorldMatrix"/> is worked out anew, so what is derived from it can be kept until it changes.</summary>
    internal int WorldVersion
    {
        get
        {
            if (_worldDirty)
            {
                _ = LocalToWorldMatrix;
            }

            return _worldVersion;
        }
    }

    /// <summary>
    /// A matrix with no inverse, such as one with a zero scale on an axis, gives the identity, and
    /// InverseTransformPoint then returns its input unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns about <paramref name="axis"/> through <paramref name="point"/>, both in world space.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Rotations.AngleAxis(degrees, axis);
        // The offset from the point is turned and added back. About Y by 180 degrees through (1,
        // 0, 0), position (3, 0, 0) has offset (2, 0, 0), which becomes (-2, 0, 0) and gives (-1,
        // 0, 0).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 up) => Rotation = Rotations.LookRotation(worldPoint - Position, up);

    // A value set again unchanged (a settled spring) draws nothing new.
    private void SetLocalPosition(Vector3 value)
    {
        if (_localPosition != value)
        {
            _localPosition = value;
            MarkWorldChanged();
            World.MarkCurrentFrameDirty();
        }
    }

    private void SetLocalRotation(Quaternion value)
    {
        if (_localRotation != value)
        {
            _localRotation = value;
            MarkWorldChanged();
            World.MarkCurrentFrameDirty();
        }
    }

    private void MarkWorldChanged()
    {
        if (_worldDirty)
        {
            return;
        }

        _worldDirty = true;
        foreach (var child in _children)
        {
            child.MarkWorldChanged();
        }
    }

    // Marks this transform and all below it whatever its flag says: after a change of parent, a clean
    // flag here no longer means the kept matrix is right.
    private void ForceWorldChanged()
    {
        _worldDirty = false;
        MarkWorldChanged();
    }

    public Transform GetChild(int index) => _children[index];

    /// <summary>A descendant by name, or by a path of names separated by "/"; null when missing.</summary>
    public Transform? Find(string path)
    {
        // Each part is matched against direct children only, and the first live match wins: a
        // grandchild needs "Arm/Hand", not "Hand". Inactive children are found too.
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (child.IsAlive && child.GameObject.Name == part)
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
    /// The walk starts at this transform, so it counts as a child of itself; SetParent relies on
    /// that to refuse parenting an object to itself.
    /// </summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, ancestor))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Moves this transform under <paramref name="parent"/> (null: to the scene root).</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, Parent))
        {
            return;
        }

        if (parent is not null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException($"cannot parent {GameObject.Name} under its own descendant {parent.GameObject.Name}");
        }

        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        var wasActive = GameObject.ActiveInHierarchy;
        if (Parent is null)
        {
            World.Current.Scenes.RemoveRoot(GameObject);
        }
        else
        {
            Parent._children.Remove(this);
        }

        Parent = parent;
        ForceWorldChanged();
        World.MarkCurrentFrameDirty();
        World.MarkCurrentHierarchyChanged();
        if (parent is null)
        {
            World.Current.Scenes.AddRoot(GameObject);
        }
        else
        {
            parent._children.Add(this);
        }

        GameObject.RefreshActiveInHierarchy();

        if (worldPositionStays)
        {
            Position = position;
            Rotation = rotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(
                parentScale.X == 0 ? scale.X : scale.X / parentScale.X,
                parentScale.Y == 0 ? scale.Y : scale.Y / parentScale.Y,
                parentScale.Z == 0 ? scale.Z : scale.Z / parentScale.Z);
            ForceWorldChanged();
        }

        if (wasActive != GameObject.ActiveInHierarchy)
        {
            World.Current.RefreshActivation(GameObject);
        }
    }

    internal void DetachFromParentForDestroy()
    {
        Parent?._children.Remove(this);
        Parent = null;
        ForceWorldChanged();
        GameObject.RefreshActiveInHierarchy();
        World.MarkCurrentHierarchyChanged();
    }
}

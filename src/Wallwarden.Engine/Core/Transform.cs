/*
 * Stores position, rotation and scale relative to the parent and works out world values on each
 * read by walking up the parent chain, so moving a parent needs no update of its children.
 * TransformPoint and InverseTransformPoint are the two directions, and Position rests on them.
 * SetParent changes both ends of the link and then tells the owner, which brings scene and
 * activation up to date.
 */
using System.Numerics;

namespace Wallwarden.Engine.Core;

/// <summary>Position, rotation and scale of an object in world units, with a parent chain.</summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Transform? _parent;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }

    public Vector2 LocalPosition { get; set; }

    /// <summary>Rotation in degrees, counter-clockwise.</summary>
    public float LocalRotation { get; set; }

    public Vector2 LocalScale { get; set; } = Vector2.One;

    public Transform? Parent => _parent;

    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Transform GetChild(int i) => _children[i];

    public Vector2 Position
    {
        get => _parent is null ? LocalPosition : _parent.TransformPoint(LocalPosition);
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public float Rotation
    {
        // Angles are summed without wrapping: 350 under a parent at 20 reads 370.
        get => _parent is null ? LocalRotation : _parent.Rotation + LocalRotation;
        set => LocalRotation = _parent is null ? value : value - _parent.Rotation;
    }

    public Vector2 LossyScale => _parent is null ? LocalScale : _parent.LossyScale * LocalScale;

    public Vector2 TransformPoint(Vector2 local)
    {
        // Scale, then rotation, then offset: with scale 2, rotation 90 and position (3, 0), the
        // point (1, 0) becomes (2, 0), (0, 2), (3, 2).
        var p = local * LossyScaleLocalOnly();
        if (LocalRotation != 0f) p = Rotate(p, LocalRotation);
        p += LocalPosition;
        return _parent is null ? p : _parent.TransformPoint(p);
    }

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        var p = _parent is null ? world : _parent.InverseTransformPoint(world);
        p -= LocalPosition;
        if (LocalRotation != 0f) p = Rotate(p, -LocalRotation);
        var s = LossyScaleLocalOnly();
        // A zero scale cannot be undone; that axis gives 0 instead of a division by zero.
        return new Vector2(s.X == 0 ? 0 : p.X / s.X, s.Y == 0 ? 0 : p.Y / s.Y);
    }

    public void SetParent(Transform? parent, bool worldPositionStays = false)
    {
        if (parent == this) throw new ArgumentException("An object cannot be its own parent.", nameof(parent));
        // Read before the parent changes. Only the position can be kept; rotation and scale stay
        // local.
        var world = Position;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        if (worldPositionStays) Position = world;
        GameObject.OnParentChanged();
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) return;
        _parent._children.Remove(this);
        // The clamp uses the count after removal: of three children, index 5 becomes 2, the last
        // place.
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public Transform? Find(string name)
    {
        foreach (var c in _children)
            if (c.GameObject.Name == name) return c;
        return null;
    }

    private Vector2 LossyScaleLocalOnly() => LocalScale;

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        var r = degrees * MathF.PI / 180f;
        var (s, c) = MathF.SinCos(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    /// <summary>
    /// Leaves out OnParentChanged, so the destroyed object is not listed as a scene root again.
    /// </summary>
    internal void DetachFromParentForDestroy()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }
}

using System.Numerics;

namespace Brickfort.Platform;

/// <summary>
/// A shape on a scene object that takes part in physics while the component is live (awake, enabled
/// and its object active). Solid colliders block rigid bodies and character controllers; triggers
/// only report contact. Sizes are given in the object's local units and scale with its LossyScale.
///
/// Trigger contact needs something that moves on one side of the pair: a collider with a rigid body
/// on its object or a parent, or a character controller. Two colliders without either never report
/// each other, just as two wall bricks never do.
/// </summary>
public abstract partial class Collider : Component
{
    bool _isTrigger;
    Vector3 _center;

    /// <summary>Character controllers are always solid, whatever their trigger flag says.</summary>
    internal readonly bool IsController;

    private protected Collider(bool isController = false) { IsController = isController; }

    // runtime state of the physics world; a copy of a live collider starts with none of it
    [NotCopied] internal bool InWorld;
    [NotCopied] internal int LiveGeneration;
    [NotCopied] internal Transform? Tf;
    [NotCopied] internal Transform? ParentAtAttach;
    [NotCopied] internal Rigidbody? Body;
    [NotCopied] internal ColliderCategory Category;
    [NotCopied] internal bool InStaticList;
    [NotCopied] internal bool InControllerList;
    [NotCopied] internal Shape Shape;
    [NotCopied] internal Bounds Aabb;
    [NotCopied] internal int PoseVersion = int.MinValue;
    [NotCopied] internal bool ShapeDirty = true;
    [NotCopied] internal int PoseSerial;      // bumped whenever the cached shape changes
    [NotCopied] internal int FiledSerial = -1; // the pose the grid filed it under
    [NotCopied] internal int Stamp;
    // grid registration
    [NotCopied] internal bool InGrid;
    [NotCopied] internal Bounds FiledBox; // the bounds the grid filed it under (a little larger while it moves)
    [NotCopied] internal bool Large;
    [NotCopied] internal int CellX0, CellZ0, CellX1, CellZ1;
    [NotCopied] internal SlotBuffer Slots;
    [NotCopied] internal int[]? MoreSlots;
    [NotCopied] internal int CellSlotCount;
    [NotCopied] internal int GridStamp; // the grid's last pass over every filed collider that saw this one
    // the slot of its hot data in the world's flat arrays while it is in the world (see PhysicsWorld.Hot)
    [NotCopied] internal int Id = -1;
    [NotCopied] internal PhysicsWorld? World;
    [NotCopied] internal Bounds NearBox;    // the box its body last gathered neighbours with
    // the object's layer, kept here (and in the grid's entries) so the broad phase tests it without
    // touching the object; GameObject.Layer keeps it current
    [NotCopied] internal int LayerIndex;
    [NotCopied] internal uint LayerBit = 1u;

    [System.Runtime.CompilerServices.InlineArray(SpatialGrid.InlineSlots)]
    internal struct SlotBuffer { int _e; }

    internal int GetSlot(int i) => i < SpatialGrid.InlineSlots ? Slots[i] : MoreSlots![i - SpatialGrid.InlineSlots];

    internal void SetSlot(int i, int cell)
    {
        if (i < SpatialGrid.InlineSlots) Slots[i] = cell;
        else MoreSlots![i - SpatialGrid.InlineSlots] = cell;
    }

    /// <summary>A trigger reports contact and blocks nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (Id >= 0) World!.FlagsChanged(this);
            // a floor that turns into a trigger must let the bodies asleep on it fall
            if (InWorld) RunningScene.Physics.WakeAround(Aabb);
        }
    }

    internal bool Trigger => _isTrigger && !IsController;

    /// <summary>Offset of the shape's centre from the object's origin, in local units.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; MarkShapeDirty(); }
    }

    /// <summary>The live rigid body on this object or the nearest parent that has one.</summary>
    public Rigidbody? AttachedRigidbody => InWorld ? Body : PhysicsWorld.FindLiveBody(this);

    /// <summary>World-space axis-aligned box around the shape, as placed now.</summary>
    public Bounds Bounds
    {
        get
        {
            EnsurePose();
            return Aabb;
        }
    }

    /// <summary>The point of the shape nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        EnsurePose();
        return Geometry.ClosestPoint(Shape, point);
    }

    /// <summary>A size changed: re-file now, so a collider sized right after it was added is found by queries at once.</summary>
    internal void MarkShapeDirty()
    {
        ShapeDirty = true;
        if (InWorld) RunningScene.Physics.ShapeChanged(this);
    }

    /// <summary>Brings the cached world shape in line with the transform; true when it changed.</summary>
    internal bool EnsurePose()
    {
        var t = Tf ?? Transform;
        int v = t.Version;
        if (v == PoseVersion && !ShapeDirty) return false;
        PoseVersion = v;
        ShapeDirty = false;
        ComputeShape(t, out Shape);
        Shape.WriteBounds(ref Aabb);
        if (Id >= 0) World!.PoseChanged(this);
        PoseSerial++;
        return true;
    }

    internal abstract void ComputeShape(Transform t, out Shape shape);

    internal Vector3 WorldCenter(Transform t) => _center == Vector3.Zero ? t.Position : t.TransformPoint(_center);

    /// <summary>The object's rotation as three unit axes (rows of the rotation matrix).</summary>
    internal static void Axes(Quaternion q, out Vector3 x, out Vector3 y, out Vector3 z)
    {
        var m = Matrix4x4.CreateFromQuaternion(q);
        x = new Vector3(m.M11, m.M12, m.M13);
        y = new Vector3(m.M21, m.M22, m.M23);
        z = new Vector3(m.M31, m.M32, m.M33);
    }

    internal void LayerChanged(int layer)
    {
        LayerIndex = layer;
        LayerBit = 1u << layer;
        if (InWorld) RunningScene.Physics.LayerChanged(this);
    }

    internal override void OnBecameLive() => RunningScene.Physics.Register(this);
    internal override void OnStoppedLive() => RunningScene.Physics.Unregister(this);
}

internal enum ColliderCategory : byte { None, Static, Dynamic }

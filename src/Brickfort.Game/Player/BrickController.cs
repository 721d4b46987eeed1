using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// A brick in flight. The root slides straight at the slot (a fixed share of the starting distance per
/// physics step, so every flight takes about 1 / <see cref="Speed"/> steps and then follows a moving
/// slot); the visible child arcs on its own vertical velocity and lands the first step it drops below
/// the root. Horizontal travel and arc are independent on purpose: the arc decides the landing.
/// </summary>
public sealed partial class BrickController : Component
{
    GameObject? ActivateObject;
    Transform? MoveTransform;
    /// <summary>Share of the starting distance the root covers per physics step.</summary>
    public float Speed;
    float RealSpeed;
    /// <summary>Vertical velocity of the visible part, world units per physics step; loses <see cref="Gravity"/> every step.</summary>
    public float Start_Speed_Y_Down;
    /// <summary>Loss of vertical velocity per physics step.</summary>
    public float Gravity;
    public Transform? MyTransform;
    public Transform? Y_Transform;
    /// <summary>Most the visible part turns towards the slot's rotation per physics step, in degrees.</summary>
    public float RotateSpeed;
    WallController? WC;
    bool Moove;
    bool WallBool;

    // a kept copy flies again: it starts from the template's values each time
    float _startSpeedY;
    Vector3 _visibleLocalPosition;
    Quaternion _visibleLocalRotation = Quaternion.Identity;

    /// <summary>True while the brick is in the air.</summary>
    public bool Flying => Moove;

    protected override void Awake()
    {
        _startSpeedY = Start_Speed_Y_Down;
        if (Y_Transform != null)
        {
            _visibleLocalPosition = Y_Transform.LocalPosition;
            _visibleLocalRotation = Y_Transform.LocalRotation;
        }
    }

    public void StartMoove(Transform MoveTransform_New, GameObject ActivateObject_New, bool New_WallBool, WallController? New_WC)
    {
        MoveTransform = MoveTransform_New;
        ActivateObject = ActivateObject_New;
        WallBool = New_WallBool;
        WC = New_WC;
        var root = MyTransform ?? Transform;
        Start_Speed_Y_Down = _startSpeedY;
        if (Y_Transform != null && Y_Transform != root)
        {
            Y_Transform.LocalPosition = _visibleLocalPosition;
            Y_Transform.LocalRotation = _visibleLocalRotation;
        }
        RealSpeed = Vector3.Distance(root.Position, MoveTransform_New.Position) * Speed;
        Moove = true;
    }

    protected override void FixedUpdate()
    {
        if (!Moove) return;
        var root = MyTransform ?? Transform;
        var visible = Y_Transform ?? root;
        var target = MoveTransform;
        if (target == null || target.GameObject.IsDestroyed)
        {
            // nowhere left to land: just vanish
            Moove = false;
            GameObject.Scene?.Pool.Give(GameObject);
            return;
        }

        // the arc is a height above the root, so a slot higher or lower than the start moves the landing
        // point, never the landing step
        float above = visible.Position.Y - root.Position.Y;
        root.Position = MathX.MoveTowards(root.Position, target.Position, RealSpeed);
        var p = visible.Position;
        visible.Position = new Vector3(p.X, root.Position.Y + above + Start_Speed_Y_Down, p.Z);
        Start_Speed_Y_Down -= Gravity;
        visible.Rotation = MathX.RotateTowards(visible.Rotation, target.Rotation, RotateSpeed);

        // without a visible part there is no arc: land on arrival
        if (Y_Transform == null ? root.Position == target.Position : visible.Position.Y < root.Position.Y) Land();
    }

    void Land()
    {
        Moove = false;
        ActivateObject?.SetActive(true);
        if (WallBool) WC?.BuildingProverka();
        GameObject.Scene?.Pool.Give(GameObject);
    }
}

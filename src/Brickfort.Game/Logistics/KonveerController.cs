using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// A brick riding the conveyor: first leg to the hand-over point <see cref="Pos_1"/>, second leg to its
/// slot, where it reports to the factory and goes (the slot's resting brick takes its place).
/// </summary>
public sealed partial class KonveerController : Component
{
    /// <summary>Step on the first leg, world units per physics step.</summary>
    public float Speed;
    /// <summary>Step on the second leg, world units per physics step.</summary>
    public float Speed2;
    public Transform? Pos_1;
    public Transform? Pos_2;
    Transform? ActiveTransform;
    public FactoryController? FC;
    bool Move;
    int Index;
    Transform? MyTransform;

    const float Arrived = 0.1f;

    public void StartMoove(Transform New_Pos_2, int New_Index)
    {
        MyTransform = Transform;
        ActiveTransform = Pos_1 ?? New_Pos_2;
        Pos_2 = New_Pos_2;
        Index = New_Index;
        Move = true;
    }

    protected override void FixedUpdate()
    {
        if (!Move || MyTransform == null || ActiveTransform == null || Pos_2 == null) return;
        if (ActiveTransform != Pos_2)
        {
            if (MathX.Distance(MyTransform.Position, ActiveTransform.Position) > Arrived)
                MyTransform.Position = MathX.MoveTowards(MyTransform.Position, ActiveTransform.Position, Speed);
            else
                ActiveTransform = Pos_2; // the turn onto the second leg costs one step
            return;
        }
        if (MathX.Distance(MyTransform.Position, Pos_2.Position) > Arrived)
        {
            MyTransform.Position = MathX.MoveTowards(MyTransform.Position, Pos_2.Position, Speed2);
            return;
        }
        Move = false;
        FC?.SpawnBlock(Index);
        GameObject.Scene?.Pool.Give(GameObject);
    }
}

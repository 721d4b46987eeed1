using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>On the enemy's animated model: the attack clip's blow and end events land here.</summary>
public sealed partial class EnemyAttackController : Component
{
    public EnemyController? MyController;
    public PlayerController? PC;

    protected override void Awake() => PC = Singletons.InScene(PlayerController.Instance, Scene);

    /// <summary>The blow.</summary>
    public void AttackVoid()
    {
        if (MyController == null) return;
        if (MyController.PlayerAttackBool) PC?.MinusHp();
        else MyController.WallDestroyVoid();
    }

    /// <summary>The end of the clip: go on fighting the player, or walk on (and strike the wall again if still touching it).</summary>
    public void EndAnimVoid()
    {
        if (MyController == null) return;
        if (MyController.PlayerAttackBool) MyController.PlayerAttack();
        else
        {
            if (MyController.MyTrigger != null) MyController.MyTrigger.BrickActive = false;
            MyController.WC = null;
            MyController.MoveVoid();
        }
    }
}

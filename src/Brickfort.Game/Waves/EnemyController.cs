using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>An enemy: walks its path, beats on walls and the player, takes hits, pays when it dies.</summary>
public sealed class EnemyController : Component
{
    public Transform? Fill_Moover;
    public GameObject? HpBar;
    public float Hp_Max = 4f;
    public float Speed;
    public int MoneyPlus = 5;
    public Transform? MyTransform;
    public Transform? Player;
    public EnemyTrigger? MyTrigger;
    public Transform? Pos1;
    public Transform? Pos2;
    public Transform? ActiveTransform;
    public int Damage;
    public Transform? ShotTransform;
    public GameObject? partidleDestroy;
    public WallController? WC;
    public bool PlayerAttackBool;

    public void SetPos(Transform New_Pos_1, Transform New_Pos_2, int NewDamage, int NewHP) { }
    public void PlayerEnter() { }
    public void PlayerExit() { }
    public void WallAttack(WallController? NewWC) { }
    public void PlayerAttack() { }
    public void StopPlayerAttack() { }
    public void WallDestroyVoid() { }
    public void MoveVoid() { }
    public void ShotVoid(float Damage) { }
}

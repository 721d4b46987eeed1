using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>An enemy's contact zone: it reports walls it touches and the character coming and going.</summary>
public sealed partial class EnemyTrigger : Component
{
    public EnemyController? Controller;
    /// <summary>A wall attack has been started and not finished.</summary>
    public bool BrickActive;

    protected override void OnTriggerStay(Collider other)
    {
        if (BrickActive || Controller == null) return;
        var go = other.GameObject;
        if (go.Tag != Tags.WallTriggerForEnemy) return;
        // laid slots sit at wall / slot container / slot
        var wall = go.Transform.Parent?.Parent?.GameObject.GetComponent<WallController>();
        Controller.WallAttack(wall);
        BrickActive = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Controller != null && other.GameObject.Tag == Tags.Player) Controller.PlayerAttack();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (Controller != null && other.GameObject.Tag == Tags.Player) Controller.StopPlayerAttack();
    }
}

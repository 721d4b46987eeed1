using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>The door's trigger zone: the door swings away from the side the character comes from.</summary>
public sealed partial class DoorAnimator : Component
{
    public Animator? MyAnimator;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != Tags.Player || MyAnimator == null) return;
        // equal z opens downwards
        if (other.Transform.Position.Z < Transform.Position.Z) MyAnimator.SetBool("OpenUp", true);
        else MyAnimator.SetBool("OpenDown", true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.Tag != Tags.Player || MyAnimator == null) return;
        MyAnimator.SetBool("OpenUp", false);
        MyAnimator.SetBool("OpenDown", false);
    }
}

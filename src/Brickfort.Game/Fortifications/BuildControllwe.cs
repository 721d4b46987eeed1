using System.Collections;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// A second kind of build zone with its own slots (children of child 0). It hides its slots and polls
/// every 0.1 s while the character stands in it, but it has no build step yet: <see cref="BuildVoid"/> is empty
/// and nothing calls <see cref="SuccesfullBuild"/>.
/// </summary>
public sealed partial class BuildControllwe : Component
{
    /// <summary>The zone's children by index, as the level builder lays them out.</summary>
    public static class ChildIndex
    {
        public const int Slots = 0;
    }

    GameObject[] BuildBox_Object = [];
    Transform[] BuildBox_Transform = [];
    int Build_Count;
    BuildControllwe? MyController;
    PlayerBagController? PlayerBag;

    readonly WaitSeconds _pollWait = new(0.1f);

    public int SlotCount => BuildBox_Object.Length;

    /// <summary>Bricks counted so far.</summary>
    public int Count => Build_Count;

    /// <summary>The bag of the character last seen entering.</summary>
    public PlayerBagController? Bag => PlayerBag;

    protected override void Start()
    {
        MyController = this;
        SlotContainer.Collect(Transform.GetChild(ChildIndex.Slots), out BuildBox_Object, out BuildBox_Transform);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (PlayerZone.Enter(this, other, nameof(BuildingIE)))
            PlayerBag = other.GameObject.GetComponent<PlayerBagController>() ?? other.GameObject.GetComponentInChildren<PlayerBagController>(true);
    }

    protected override void OnTriggerExit(Collider other) => PlayerZone.Leave(this, other, nameof(BuildingIE));

    IEnumerator BuildingIE() => _building.Rewind();

    // a brick every step of the wait while the character stands here, the first after one wait
    [NotCopied] readonly RepeatRoutine _building;

    public BuildControllwe() => _building = new RepeatRoutine(BuildStep, _pollWait, lead: _pollWait);

    void BuildStep()
    {
        if (Build_Count < BuildBox_Object.Length) BuildVoid();
    }

    /// <summary>The build step; it does nothing yet.</summary>
    public void BuildVoid() { }

    public void SuccesfullBuild() => Build_Count++;
}

using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>On the buy-worker button: whenever the button is shown it reads the price of the next tent to buy.</summary>
public sealed partial class NextTentCost : Component
{
    public TextLabel? CostText;

    protected override void OnEnable()
    {
        var manager = Singletons.InScene(PalatkaManager.Instance, Scene);
        if (manager == null || CostText == null) return;
        var tents = manager.GetControllers;
        for (int i = 0; i < tents.Count; i++)
        {
            if (tents[i].buy) continue;
            CostText.SetNumber(tents[i].Cost);
            return;
        }
    }
}

using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>What the game controller's station buy buttons ask of the station they reach.</summary>
public interface IStationLevel
{
    /// <summary>Whether a raise would be covered by that money and the top level is not reached.</summary>
    bool CanUpgrade(int money);
    /// <summary>Raises the level by one and charges the price; callers check the money first.</summary>
    void UpgradeVoid();
}

/// <summary>What the pillar, artillery and factory stations share: the fill time, the top level and the strip that shows a station's level and price.</summary>
public static class UpgradeStation
{
    /// <summary>Seconds a player stands in a station's zone before its window opens.</summary>
    public const float FillSeconds = 1.5f;
    /// <summary>The highest station level: the tenth model, the last factory speed.</summary>
    public const int MaxLvl = 10;

    /// <summary>"Lvl N", and below the top level the price with the buy button; at the top level the maximum mark instead.</summary>
    public static void ShowLevel(TextLabel? lvlText, TextLabel? costText, Button? buyButton, GameObject? maxButton, int lvl, int cost)
    {
        lvlText?.SetNumber(lvl, "Lvl ");
        if (lvl != MaxLvl)
        {
            costText?.SetNumber(cost);
            maxButton?.SetActive(false);
            buyButton?.GameObject.SetActive(true);
        }
        else
        {
            maxButton?.SetActive(true);
            buyButton?.GameObject.SetActive(false);
        }
    }

    /// <summary>
    /// The strip after a raise (artillery and factory stations): below the top level the price moves on
    /// to the new level's; at the top it keeps its last value, which the strip no longer shows.
    /// </summary>
    public static void ShowRaised(ref int cost, int[] costBox, int lvl, TextLabel? lvlText, TextLabel? costText, Button? buyButton, GameObject? maxButton)
    {
        if (lvl != MaxLvl) cost = PriceAt(costBox, lvl);
        ShowLevel(lvlText, costText, buyButton, maxButton, lvl, cost);
    }

    /// <summary>Whether a station at that level and price can be raised with that money.</summary>
    public static bool CanRaise(int lvl, int cost, int money) => lvl < MaxLvl && money >= cost;

    /// <summary>Hides one level's model and shows another's, in that order (so the same child stays shown).</summary>
    public static void SwapModel(GameObject? container, int hideChild, int showChild)
    {
        Model(container, hideChild)?.SetActive(false);
        Model(container, showChild)?.SetActive(true);
    }

    /// <summary>The model of a level (child level - 1 of the container), or null where the container has none.</summary>
    public static GameObject? Model(GameObject? container, int childIndex)
    {
        if (container == null || childIndex < 0 || childIndex >= container.Transform.ChildCount) return null;
        return container.Transform.GetChild(childIndex).GameObject;
    }

    /// <summary>The price of a level, or the last price for a level past the list (a station never reads past it when the scene is right).</summary>
    public static int PriceAt(int[] costBox, int lvl) =>
        costBox.Length == 0 ? 0 : costBox[Math.Clamp(lvl, 0, costBox.Length - 1)];
}

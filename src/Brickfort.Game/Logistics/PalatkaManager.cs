using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// The registry of the tents, in purchase order (which is also the order the units window lists
/// them in). The list is the scene's; code never changes it.
/// </summary>
public sealed partial class PalatkaManager : Component
{
    [ThreadStatic] static PalatkaManager? _instance;
    public static PalatkaManager? Instance { get => _instance; private set => _instance = value; }

    internal List<PalatkaController> controllers = new();

    public IReadOnlyList<PalatkaController> GetControllers => controllers;

    protected override void Awake() => Instance = this;

    /// <summary>True while fewer tents are bought than the list holds; says so in the log at every call.</summary>
    public bool AllowedBuy()
    {
        int bought = 0;
        for (int i = 0; i < controllers.Count; i++)
            if (controllers[i].buy) bought++;
        bool allowed = bought < controllers.Count;
        // the two whole lines, not one joined at every showing of the worker list
        Log.Info(allowed ? "Allowed buy True" : "Allowed buy False");
        return allowed;
    }

    /// <summary>Buys the first tent not bought yet, if the money covers it; a later, cheaper tent is never bought instead.</summary>
    public void BuyNewPalatka()
    {
        if (!AllowedBuy()) return;
        for (int i = 0; i < controllers.Count; i++)
        {
            if (controllers[i].buy) continue;
            controllers[i].NewBuy();
            return;
        }
    }
}

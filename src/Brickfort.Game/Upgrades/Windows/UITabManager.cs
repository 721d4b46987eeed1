using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// Highlights one tab of a row. Every time its window opens the first tab is selected again. The
/// tabs only change colour; what the window shows is switched by panel operations on the tab buttons.
/// </summary>
public sealed partial class UITabManager : Component
{
    public List<UITab> tabs = new();
    public bool isInitialization;

    protected override void OnEnable()
    {
        // a row without tabs is a scene error; it shows nothing rather than failing the window
        if (tabs.Count > 0) SelectedTab(tabs[0]);
    }

    public void Setup()
    {
        foreach (var tab in tabs) tab.Setup(this);
        if (tabs.Count > 0) tabs[0].SetSelected();
        isInitialization = true;
    }

    public void SelectedTab(UITab _target)
    {
        if (!isInitialization) Setup();
        foreach (var tab in tabs)
        {
            if (ReferenceEquals(tab, _target)) tab.SetSelected();
            else tab.SetIdle();
        }
    }
}

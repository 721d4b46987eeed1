using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>One tab of a row of tabs: two colour states, and a button that asks its manager to select it.</summary>
public sealed partial class UITab : Component
{
    public Image? imgSource;
    public TextLabel? txtSource;
    public Color imgIdleColor;
    public Color imgSelectedColor;
    public Color txtIdleColor;
    public Color txtSelectedColor;
    /// <summary>Set by the manager.</summary>
    public UITabManager? UITabManager;

    public void Setup(UITabManager manager) => UITabManager = manager;

    public void SetIdle()
    {
        if (imgSource != null) imgSource.Color = imgIdleColor;
        if (txtSource != null) txtSource.Color = txtIdleColor;
    }

    public void SetSelected()
    {
        if (imgSource != null) imgSource.Color = imgSelectedColor;
        if (txtSource != null) txtSource.Color = txtSelectedColor;
    }

    /// <summary>Bound to the tab's button.</summary>
    public void Selected() => UITabManager?.SelectedTab(this);
}

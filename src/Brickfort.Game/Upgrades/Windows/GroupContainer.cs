using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>A titled group of rows in a list; the units window makes one per bought tent and uses its first row.</summary>
public sealed partial class GroupContainer : Component
{
    public TextLabel? txtTitle;
    /// <summary>The group's rows, filled in the template.</summary>
    public List<UpgradeContainer> upgradeContainers = new();

    public List<UpgradeContainer> GetContainers => upgradeContainers;

    public void Setup(string title)
    {
        if (txtTitle != null) txtTitle.Text = title;
    }
}

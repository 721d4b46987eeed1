namespace Brickfort.Platform;

/// <summary>
/// Marks a window or menu: while it is open (active, enabled and covering some of the screen), the
/// keyboard's and gamepad's focus moves among its buttons only, the arrow keys move that focus
/// instead of walking, and the gamepad's back button closes it. The topmost open one wins (the one
/// drawn last). Disable it while its window is on the way out, so the focus leaves at once.
/// </summary>
public sealed partial class FocusScope : Component
{
    /// <summary>Pressed (as its click would) when the player backs out; the menu's own close button.</summary>
    public Button? CancelButton { get; set; }

    /// <summary>Raised when the player backs out and there is no <see cref="CancelButton"/>.</summary>
    public event Action? Cancelled;

    /// <summary>Backs out of the scope; false when it has no way to close.</summary>
    internal bool Cancel()
    {
        if (CancelButton != null && CancelButton.IsActiveAndEnabled)
        {
            CancelButton.Click();
            return true;
        }
        if (Cancelled == null) return false;
        var scene = RunningScene;
        try { Cancelled(); }
        catch (Exception e) when (!scene.RethrowExceptions) { scene.ReportException(this, nameof(Cancelled), e); }
        return true;
    }
}

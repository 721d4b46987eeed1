namespace Brickfort.Platform;

/// <summary>
/// A clickable rectangle. A click (a press and release over it, or <see cref="Click"/>) calls the
/// operation <see cref="Method"/> on <see cref="Target"/> by name, so copies of a window keep their
/// bindings remapped to their own components, then raises <see cref="Clicked"/>. Nothing happens
/// while it is not interactable or not active. Its rectangle stops pointer presses.
/// </summary>
public sealed partial class Button : UIElement
{
    public bool Interactable { get; set; } = true;
    public Component? Target { get; set; }
    public string? Method { get; set; }

    /// <summary>Listeners added by code at run time; they are not copied with the object.</summary>
    public event Action? Clicked;

    public Button Bind(Component target, string method)
    {
        Target = target;
        Method = method;
        return this;
    }

    public void Click()
    {
        if (!IsActiveAndEnabled) return;
        var scene = RunningScene;
        // heard by the game's sounds: a greyed button answers too, only differently
        scene.Canvas.RaiseButtonPressed(this);
        if (!Interactable) return;
        if (Target.Exists() && !string.IsNullOrEmpty(Method))
        {
            try
            {
                if (!Target!.Invoke(Method!)) scene.Services.Log.Error($"{this}: {Target} has no operation {Method}");
            }
            catch (Exception e) when (!scene.RethrowExceptions) { scene.ReportException(Target!, "button " + Method, e); }
        }
        if (Clicked != null)
        {
            try { Clicked(); }
            catch (Exception e) when (!scene.RethrowExceptions) { scene.ReportException(this, "Clicked", e); }
        }
    }

    internal override void OnBecameLive()
    {
        base.OnBecameLive();
        RunningScene.Canvas.OnButtonLive(this);
    }

    internal override void OnStoppedLive() => GameObject.Scene?.Canvas.OnButtonStopped(this);
}

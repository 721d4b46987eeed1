using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>On a health bar: its hide clip ends by calling <see cref="EndAnim"/>.</summary>
public sealed partial class HP_Slider_Controller : Component
{
    public Animator? MyAnim;

    public void EndAnim()
    {
        MyAnim?.SetBool("Disable", false);
        GameObject.SetActive(false);
    }
}

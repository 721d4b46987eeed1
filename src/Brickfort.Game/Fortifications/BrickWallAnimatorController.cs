using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>Ends a laid brick's appearance animation: the brick's own mesh takes over from the animated stand-in.</summary>
public sealed partial class BrickWallAnimatorController : Component
{
    public MeshRenderer? Mesh;

    /// <summary>Animation event at the end of the laid-brick clip.</summary>
    public void EndAnim()
    {
        if (Mesh != null) Mesh.Enabled = true;
        GameObject.SetActive(false);
    }
}

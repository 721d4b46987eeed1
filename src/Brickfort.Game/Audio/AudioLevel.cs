namespace Brickfort.Game;

/// <summary>Puts the game scene's ear on the camera rig's focus (after the player, whose rig it follows).</summary>
public static class AudioLevel
{
    public static void Build(LevelContext ctx)
    {
        var director = ctx.Scene.CreateObject("Audio").AddComponent<AudioDirector>();
        director.Focus = ctx.PlayerController?.CameraTransform;
    }
}

using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// The zones the character stands in to pay, build or hand over run one timed routine while it stands
/// there: entering restarts it (so however many of the character's colliders report, one runs), leaving
/// stops it. Only colliders tagged "Player" count.
/// </summary>
internal static class PlayerZone
{
    public static bool IsCharacter(Collider other) => other.GameObject.Tag == Tags.Player;

    /// <summary>On the character's entry: (re)starts <paramref name="routine"/> on <paramref name="zone"/>; false for any other collider.</summary>
    public static bool Enter(Component zone, Collider other, string routine)
    {
        if (!IsCharacter(other)) return false;
        zone.StopRoutine(routine);
        zone.StartRoutine(routine);
        return true;
    }

    /// <summary>On the character's exit: stops <paramref name="routine"/>; false for any other collider.</summary>
    public static bool Leave(Component zone, Collider other, string routine)
    {
        if (!IsCharacter(other)) return false;
        zone.StopRoutine(routine);
        return true;
    }
}

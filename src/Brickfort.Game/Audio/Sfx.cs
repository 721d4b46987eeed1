using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>The one-line sound call of the game's events: a sound at a place in the world, or on the screen.</summary>
public static class Sfx
{
    public static void Play(Component from, SoundId sound, Vector3 at, float volume = 1f, float pitch = 1f) =>
        from.Services.Audio.Play((int)sound, at, volume, pitch);

    public static void Play(Component from, SoundId sound, float volume = 1f, float pitch = 1f) =>
        from.Services.Audio.Play((int)sound, volume, pitch);
}

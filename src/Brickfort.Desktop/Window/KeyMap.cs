using Brickfort.Platform;
using Raylib_cs;

namespace Brickfort.Desktop.Window;

/// <summary>raylib's key codes for the keys the game can test.</summary>
internal static class KeyMap
{
    public static readonly (Key key, KeyboardKey raylib)[] All = Build();

    // raylib's codes are below 512 (GLFW's); an array keeps the lookup free of hashing per event
    static readonly Key[] ByCode = BuildReverse();

    /// <summary>The game's key for a raylib key code; false for keys the game does not know.</summary>
    public static bool TryGetKey(int raylibKey, out Key key)
    {
        key = (uint)raylibKey < (uint)ByCode.Length ? ByCode[raylibKey] : Key.None;
        return key != Key.None;
    }

    static (Key, KeyboardKey)[] Build()
    {
        var list = new List<(Key, KeyboardKey)>();
        foreach (var k in Enum.GetValues<Key>())
        {
            if (k == Key.None) continue;
            string name = k.ToString();
            KeyboardKey rk = name.StartsWith("Digit", StringComparison.Ordinal)
                ? KeyboardKey.Zero + (name[5] - '0')
                : Enum.Parse<KeyboardKey>(name);
            list.Add((k, rk));
        }
        return list.ToArray();
    }

    static Key[] BuildReverse()
    {
        var map = new Key[512];
        foreach (var (key, rk) in All) map[(int)rk] = key;
        return map;
    }
}

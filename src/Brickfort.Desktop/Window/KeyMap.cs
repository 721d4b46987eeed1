using Brickfort.Platform;
using Raylib_cs;

namespace Brickfort.Desktop.Window;

/// <summary>raylib's key codes for the keys the game can test.</summary>
internal static class KeyMap
{
    public static readonly (Key key, KeyboardKey raylib)[] All = Build();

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
}

using Raylib_cs;

namespace RescueStation.Desktop.Input;

/// <summary>The keys the window reports to the runtime down and up, by the runtime's names (raylib's without the prefix).</summary>
internal static class KeyNames
{
    /// <summary>Space and Enter (what switch interfaces send), Tab, the arrows, the shifts, letters and digits (one-switch: any key chooses).</summary>
    public static readonly (KeyboardKey Key, string Name)[] Tracked = Build();

    private static (KeyboardKey, string)[] Build()
    {
        var list = new List<(KeyboardKey, string)>
        {
            (KeyboardKey.Space, "Space"), (KeyboardKey.Enter, "Enter"), (KeyboardKey.Tab, "Tab"),
            (KeyboardKey.Left, "Left"), (KeyboardKey.Right, "Right"), (KeyboardKey.Up, "Up"), (KeyboardKey.Down, "Down"),
            (KeyboardKey.LeftShift, "LeftShift"), (KeyboardKey.RightShift, "RightShift"),
        };
        for (var k = KeyboardKey.A; k <= KeyboardKey.Z; k++)
            if (k != KeyboardKey.M) list.Add((k, k.ToString()));
        for (var k = KeyboardKey.Zero; k <= KeyboardKey.Nine; k++) list.Add((k, ((int)(k - KeyboardKey.Zero)).ToString()));
        return list.ToArray();
    }
}

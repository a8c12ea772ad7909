using Microsoft.Xna.Framework.Input;
using Ombrelix.Engine;

namespace Ombrelix.Desktop.Platform;

/// <summary>MonoGame keys to engine key codes.</summary>
public static class KeyMap
{
    private static readonly Dictionary<Keys, KeyCode> Map = Build();

    public static IReadOnlyDictionary<Keys, KeyCode> All => Map;

    public static KeyCode ToKeyCode(Keys key) => Map.GetValueOrDefault(key, KeyCode.None);

    private static Dictionary<Keys, KeyCode> Build()
    {
        var map = new Dictionary<Keys, KeyCode>
        {
            [Keys.Escape] = KeyCode.Escape, [Keys.Enter] = KeyCode.Return, [Keys.Tab] = KeyCode.Tab,
            [Keys.Back] = KeyCode.Backspace, [Keys.Delete] = KeyCode.Delete, [Keys.Space] = KeyCode.Space,
            [Keys.Up] = KeyCode.UpArrow, [Keys.Down] = KeyCode.DownArrow, [Keys.Left] = KeyCode.LeftArrow, [Keys.Right] = KeyCode.RightArrow,
            [Keys.Home] = KeyCode.Home, [Keys.End] = KeyCode.End, [Keys.PageUp] = KeyCode.PageUp, [Keys.PageDown] = KeyCode.PageDown,
            [Keys.LeftShift] = KeyCode.LeftShift, [Keys.RightShift] = KeyCode.RightShift,
            [Keys.LeftControl] = KeyCode.LeftControl, [Keys.RightControl] = KeyCode.RightControl,
            [Keys.LeftAlt] = KeyCode.LeftAlt, [Keys.RightAlt] = KeyCode.RightAlt,
            [Keys.LeftWindows] = KeyCode.LeftCommand, [Keys.RightWindows] = KeyCode.RightCommand,
            [Keys.OemPlus] = KeyCode.Equals, [Keys.OemMinus] = KeyCode.Minus,
            [Keys.Add] = KeyCode.KeypadPlus, [Keys.Subtract] = KeyCode.KeypadMinus,
        };
        for (var i = 0; i < 26; i++) map[Keys.A + i] = KeyCode.A + i;
        for (var i = 0; i < 10; i++) map[Keys.D0 + i] = KeyCode.Alpha0 + i;
        for (var i = 0; i < 12; i++) map[Keys.F1 + i] = KeyCode.F1 + i;
        return map;
    }
}

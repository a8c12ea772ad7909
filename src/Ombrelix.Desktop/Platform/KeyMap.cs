/*
 * Translates key identifiers from two sources into engine key codes through two dictionaries
 * filled once, when the class is initialised. InputFeeder calls FromSdl for events watched in
 * SDL's queue and ToKeyCode for MonoGame's key events when there is no watch. A new key therefore
 * needs an entry in both tables to work on both paths. A key in neither, such as a keypad digit,
 * becomes KeyCode.None, which InputFeeder.OnKeyDown ignores.
 */
using Microsoft.Xna.Framework.Input;
using Ombrelix.Engine;

namespace Ombrelix.Desktop.Platform;

/// <summary>MonoGame keys and SDL key codes to engine key codes.</summary>
public static class KeyMap
{
    private static readonly Dictionary<Keys, KeyCode> Map = Build();

    public static IReadOnlyDictionary<Keys, KeyCode> All => Map;

    private static readonly Dictionary<int, KeyCode> SdlMap = BuildSdl();

    public static KeyCode ToKeyCode(Keys key) => Map.GetValueOrDefault(key, KeyCode.None);

    /// <summary>An SDL key code (the key's meaning in the user's layout, so Ctrl+A is A on every layout).</summary>
    public static KeyCode FromSdl(int sym) => SdlMap.GetValueOrDefault(sym, KeyCode.None);

    private static Dictionary<int, KeyCode> BuildSdl()
    {
        // Keys without a character have the scancode with bit 30 set.
        static int Sc(int scancode) => scancode | (1 << 30);
        // Character keys are listed by their unshifted character code and the rest through Sc: the
        // up arrow, scancode 82, becomes 82 + 1073741824 = 1073741906. KeypadEnter and Plus are
        // produced only by this table, not by the MonoGame one.
        var map = new Dictionary<int, KeyCode>
        {
            [27] = KeyCode.Escape, ['\r'] = KeyCode.Return, ['\t'] = KeyCode.Tab, [8] = KeyCode.Backspace, [127] = KeyCode.Delete,
            [' '] = KeyCode.Space, ['-'] = KeyCode.Minus, ['='] = KeyCode.Equals, ['+'] = KeyCode.Plus,
            [Sc(82)] = KeyCode.UpArrow, [Sc(81)] = KeyCode.DownArrow, [Sc(80)] = KeyCode.LeftArrow, [Sc(79)] = KeyCode.RightArrow,
            [Sc(74)] = KeyCode.Home, [Sc(77)] = KeyCode.End, [Sc(75)] = KeyCode.PageUp, [Sc(78)] = KeyCode.PageDown,
            [Sc(88)] = KeyCode.KeypadEnter, [Sc(87)] = KeyCode.KeypadPlus, [Sc(86)] = KeyCode.KeypadMinus,
            [Sc(224)] = KeyCode.LeftControl, [Sc(225)] = KeyCode.LeftShift, [Sc(226)] = KeyCode.LeftAlt, [Sc(227)] = KeyCode.LeftCommand,
            [Sc(228)] = KeyCode.RightControl, [Sc(229)] = KeyCode.RightShift, [Sc(230)] = KeyCode.RightAlt, [Sc(231)] = KeyCode.RightCommand,
        };
        // Char plus int gives an int key: i = 2 maps 99 ('c') to KeyCode.A + 2. The three loops
        // rely on KeyCode keeping its letters, digits and function keys consecutive and in this
        // order.
        for (var i = 0; i < 26; i++) map['a' + i] = KeyCode.A + i;
        for (var i = 0; i < 10; i++) map['0' + i] = KeyCode.Alpha0 + i;
        // F1 to F12 have the consecutive scancodes 58 to 69.
        for (var i = 0; i < 12; i++) map[Sc(58 + i)] = KeyCode.F1 + i;
        return map;
    }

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
        // Both enums are stepped together, so each run must be consecutive in Keys as well as in
        // KeyCode. D0 to D9 are the digits of the main row.
        for (var i = 0; i < 26; i++) map[Keys.A + i] = KeyCode.A + i;
        for (var i = 0; i < 10; i++) map[Keys.D0 + i] = KeyCode.Alpha0 + i;
        for (var i = 0; i < 12; i++) map[Keys.F1 + i] = KeyCode.F1 + i;
        return map;
    }
}

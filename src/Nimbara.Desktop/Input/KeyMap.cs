/*
 * Translates MonoGame keyboard input into the engine's terms: single keys go through a fixed
 * lookup table, while held modifiers are read from a keyboard state the caller passes in, so
 * nothing is remembered between calls.
 */
using Nimbara.Engine.Input;
using Xna = Microsoft.Xna.Framework.Input;

namespace Nimbara.Desktop.Input;

/// <summary>The keyboard keys the engine knows, by their MonoGame names.</summary>
public static class KeyMap
{
    private static readonly Dictionary<Xna.Keys, Key> Map = new()
    {
        [Xna.Keys.Enter] = Key.Enter, [Xna.Keys.Escape] = Key.Escape, [Xna.Keys.Back] = Key.Backspace,
        [Xna.Keys.Delete] = Key.Delete, [Xna.Keys.Left] = Key.Left, [Xna.Keys.Right] = Key.Right,
        [Xna.Keys.Up] = Key.Up, [Xna.Keys.Down] = Key.Down, [Xna.Keys.Home] = Key.Home, [Xna.Keys.End] = Key.End,
        [Xna.Keys.Tab] = Key.Tab, [Xna.Keys.Space] = Key.Space, [Xna.Keys.A] = Key.A, [Xna.Keys.C] = Key.C,
        [Xna.Keys.V] = Key.V, [Xna.Keys.X] = Key.X, [Xna.Keys.F11] = Key.F11,
    };

    /// <summary>
    /// A key without an entry in the table comes out as Key.None, not as an exception.
    /// </summary>
    public static Key ToEngine(Xna.Keys key) => Map.GetValueOrDefault(key, Key.None);

    public static KeyModifiers Modifiers(Xna.KeyboardState state)
    {
        var m = KeyModifiers.None;
        // Either side's key sets the flag, and flags add up: left Ctrl with right Shift gives
        // Shift | Control.
        if (state.IsKeyDown(Xna.Keys.LeftShift) || state.IsKeyDown(Xna.Keys.RightShift)) m |= KeyModifiers.Shift;
        if (state.IsKeyDown(Xna.Keys.LeftControl) || state.IsKeyDown(Xna.Keys.RightControl)) m |= KeyModifiers.Control;
        if (state.IsKeyDown(Xna.Keys.LeftAlt) || state.IsKeyDown(Xna.Keys.RightAlt)) m |= KeyModifiers.Alt;
        return m;
    }
}

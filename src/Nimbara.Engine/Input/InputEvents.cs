using System.Numerics;

namespace Nimbara.Engine.Input;

public enum PointerPhase { Down, Move, Up, Cancel }

/// <summary>A pointer event in canvas space (origin bottom-left, y up). Id 0 is the mouse; touches count from 1.</summary>
public sealed record PointerEvent(PointerPhase Phase, Vector2 Position, int PointerId = 0);

/// <summary>A scroll-wheel step in canvas units (positive: content moves up, as dragging up would).</summary>
public sealed record ScrollEvent(Vector2 Position, float Delta);

public enum Key
{
    None, Enter, Escape, Backspace, Delete, Left, Right, Up, Down, Home, End, Tab, Space, A, C, V, X, F11,
}

[Flags]
public enum KeyModifiers { None = 0, Shift = 1, Control = 2, Alt = 4 }

public sealed record KeyEvent(Key Key, bool IsDown, KeyModifiers Modifiers = KeyModifiers.None);

/// <summary>Characters typed (after the keyboard layout and input method), for input fields.</summary>
public sealed record TextInputEvent(string Text);

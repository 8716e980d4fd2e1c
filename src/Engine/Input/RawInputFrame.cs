using System.Numerics;

namespace Engine;

/// <summary>
/// What a backend read from the devices this frame, in the backend's own pixel coordinates
/// (origin top-left, y down, as raylib reports them). The input module turns it into touches.
/// </summary>
public readonly record struct RawInputFrame(
    Vector2 MousePosition,
    bool LeftButtonDown,
    float WheelNotches,
    bool PinchModifierDown,
    IReadOnlySet<KeyCode> KeysDown);

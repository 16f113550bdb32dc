using System.Numerics;
using Kestrove.Engine.SceneGraph;

namespace Kestrove.Engine.Services;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger (or the mouse button) on the screen; positions are pixels from the bottom-left, y up.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition);

/// <summary>Keys the game listens to. Shift is read as held (<see cref="InputState.GetKey"/>), with the key it modifies.</summary>
public enum Key { Escape, F12, Enter, Backspace, Space, Tab, Left, Right, Up, Down, Delete, Home, End, Shift }

/// <summary>
/// The input of one frame, fed by the host: the primary pointer (down or up, where), extra fingers, keys,
/// the wheel and typed text. The phase of the first touch follows from the pointer of this and the last frame.
/// </summary>
public sealed class InputState
{
    private bool _feedDown;
    private Vector2 _feedPos;
    private int _feedExtra;
    private float _feedScroll;
    private readonly HashSet<Key> _feedKeysDown = new();
    private readonly HashSet<Key> _feedKeysPressed = new();
    private readonly System.Text.StringBuilder _feedText = new();

    private bool _wasDown;
    private Vector2 _lastPos;
    private readonly HashSet<Key> _keysHeld = new();
    private readonly HashSet<Key> _keysPressed = new();

    // ---- host side

    /// <summary>Sets the primary pointer for the frames that follow.</summary>
    public void SetPointer(bool down, Vector2 position)
    {
        _feedDown = down;
        _feedPos = position;
    }

    /// <summary>Moves the pointer without changing the button (hover).</summary>
    public void SetPointerPosition(Vector2 position) => _feedPos = position;

    /// <summary>Further fingers beside the primary one (two-finger gestures pause single-finger input).</summary>
    public void SetExtraTouches(int count) => _feedExtra = Math.Max(0, count);

    public void AddScroll(float wheelSteps) => _feedScroll += wheelSteps;

    /// <summary>Reports a key press for the next frame (held while <paramref name="held"/>).</summary>
    public void PressKey(Key key, bool held = false)
    {
        _feedKeysPressed.Add(key);
        if (held) _feedKeysDown.Add(key);
    }

    public void ReleaseKey(Key key) => _feedKeysDown.Remove(key);

    public void TypeText(string text) => _feedText.Append(text);

    internal void BeginFrame()
    {
        PointerPosition = _feedPos;
        bool down = _feedDown;
        // Other fingers count while the first one is down and in the frame it is lifted, so lifting one
        // finger of two is no single-finger release.
        int extra = down || _wasDown ? _feedExtra : 0;
        if (down && !_wasDown) Primary = new Touch(0, TouchPhase.Began, _feedPos, Vector2.Zero);
        else if (down && _wasDown)
            Primary = new Touch(0, _feedPos != _lastPos ? TouchPhase.Moved : TouchPhase.Stationary, _feedPos, _feedPos - _lastPos);
        else if (!down && _wasDown) Primary = new Touch(0, TouchPhase.Ended, _feedPos, _feedPos - _lastPos);
        else Primary = null;
        TouchCount = Primary == null ? 0 : 1 + extra;
        _wasDown = down;
        _lastPos = _feedPos;

        ScrollDelta = _feedScroll;
        _feedScroll = 0;
        _keysPressed.Clear();
        foreach (var k in _feedKeysPressed) _keysPressed.Add(k);
        _feedKeysPressed.Clear();
        _keysHeld.Clear();
        foreach (var k in _feedKeysDown) _keysHeld.Add(k);
        foreach (var k in _keysPressed) _keysHeld.Add(k);
        TypedText = _feedText.ToString();
        _feedText.Clear();
    }

    // ---- game side

    /// <summary>Fingers on the screen this frame (a released finger still counts in its ended frame).</summary>
    public int TouchCount { get; private set; }

    /// <summary>The first touch, or nothing when no finger is down and none was just lifted.</summary>
    public Touch? Primary { get; private set; }

    public Touch GetTouch(int index)
    {
        if (index != 0 || Primary == null) throw new ArgumentOutOfRangeException(nameof(index), "no such touch");
        return Primary.Value;
    }

    /// <summary>Where the pointer is, pressed or not.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Exactly one finger, in its began phase.</summary>
    public bool PointerDown => TouchCount == 1 && Primary?.Phase == TouchPhase.Began;

    /// <summary>Exactly one finger, moved or still.</summary>
    public bool PointerHeld => TouchCount == 1 && Primary?.Phase is TouchPhase.Moved or TouchPhase.Stationary;

    /// <summary>Exactly one finger, in its ended phase.</summary>
    public bool PointerUp => TouchCount == 1 && Primary?.Phase == TouchPhase.Ended;

    /// <summary>Whether the primary pointer is down (or just went down) this frame, whatever the finger count.</summary>
    public bool PointerIsDown => Primary is { Phase: not TouchPhase.Ended and not TouchPhase.Canceled };

    public float ScrollDelta { get; private set; }

    public bool GetKeyDown(Key key) => _keysPressed.Contains(key);

    /// <summary>A key a control has acted on (a text field's Esc): for the rest of the frame it no longer reads as pressed.</summary>
    public void UseKey(Key key) => _keysPressed.Remove(key);

    public bool GetKey(Key key) => _keysHeld.Contains(key);

    /// <summary>Text typed this frame.</summary>
    public string TypedText { get; private set; } = "";
}

/// <summary>The current world's input.</summary>
public static class Input
{
    private static InputState S => Runtime.Require().Input;

    public static int TouchCount => S.TouchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static Touch? Primary => S.Primary;
    public static Vector2 PointerPosition => S.PointerPosition;
    public static bool PointerDown => S.PointerDown;
    public static bool PointerHeld => S.PointerHeld;
    public static bool PointerUp => S.PointerUp;
    public static float ScrollDelta => S.ScrollDelta;
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static bool GetKey(Key key) => S.GetKey(key);
    public static string TypedText => S.TypedText;
}

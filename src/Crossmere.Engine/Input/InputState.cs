using System.Numerics;

namespace Crossmere.Engine.Input;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen. Positions are screen pixels of the game view, origin top left, y down.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);

public enum Key
{
    Backspace,
    Delete,
    Enter,
    Left,
    Right,
    Home,
    End,
    Tab,
    Escape,
    Space,
    Up,
    Down,

    /// <summary>The letter T: a screen's own shortcut (time attack on the setup screen).</summary>
    T,

    /// <summary>The letter Z: the match's zoom, and with Control its undo.</summary>
    Z,

    /// <summary>The letter H: the match's hint.</summary>
    H,
}

/// <summary>
/// What the player did this frame. The host (or a test script) fills it at the start of every
/// frame; components only read it.
/// </summary>
public sealed class InputState
{
    private readonly List<Touch> _touches = new(4);
    // Presses of each key this frame: two taps of Backspace that reach one frame delete two letters.
    private readonly int[] _keyPresses = new int[Enum.GetValues<Key>().Length];
    private readonly System.Text.StringBuilder _typed = new(16);
    private readonly List<Touch> _injected = new(2);
    private readonly List<Key> _injectedKeys = new(2);
    private string _injectedText = "";

    public int TouchCount => _touches.Count;

    public Touch GetTouch(int index) => _touches[index];

    /// <summary>The pointer position (mouse) in screen pixels of the game view.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The primary mouse button is held.</summary>
    public bool PrimaryButton { get; private set; }

    /// <summary>The primary mouse button went down this frame.</summary>
    public bool PrimaryButtonDown { get; private set; }

    /// <summary>The primary mouse button went up this frame.</summary>
    public bool PrimaryButtonUp { get; private set; }

    /// <summary>The device back key (Escape) went down this frame.</summary>
    public bool BackKeyDown => KeyPressed(Key.Escape);

    /// <summary>A shift key is held (Shift+Tab moves the focus backward).</summary>
    public bool ShiftHeld { get; private set; }

    /// <summary>A control key is held (Ctrl+Z takes a move back).</summary>
    public bool ControlHeld { get; private set; }

    /// <summary>Text typed this frame, in order.</summary>
    public string TypedText { get; private set; } = "";

    public bool KeyPressed(Key key) => _keyPresses[(int)key] > 0;

    /// <summary>How many times the key was pressed (or repeated) this frame.</summary>
    public int KeyPresses(Key key) => _keyPresses[(int)key];

    // ---- writing, for the host and for test scripts ----

    /// <summary>Forgets the previous frame's events; call before filling a new frame.</summary>
    public void BeginFrame()
    {
        _touches.Clear();
        // Touches injected for this frame (autoplay) come first, as touch 0 would from the device.
        if (_injected.Count > 0)
        {
            _touches.AddRange(_injected);
            _injected.Clear();
        }

        Array.Clear(_keyPresses);
        ShiftHeld = false;
        ControlHeld = false;
        _typed.Clear();
        TypedText = "";
        foreach (var key in _injectedKeys)
            PressKey(key);
        _injectedKeys.Clear();
        if (_injectedText.Length > 0)
        {
            Type(_injectedText);
            _injectedText = "";
        }
        PrimaryButtonDown = false;
        PrimaryButtonUp = false;
    }

    public void AddTouch(Touch touch) => _touches.Add(touch);

    /// <summary>Touches, keys or text wait to be read by the next frame: that frame must come without the player.</summary>
    public bool InjectionPending => _injected.Count > 0 || _injectedKeys.Count > 0 || _injectedText.Length > 0;

    /// <summary>Adds a touch to the next frame's input, read exactly as one from the device (autoplay).</summary>
    public void InjectNextFrame(Touch touch) => _injected.Add(touch);

    /// <summary>Adds a key press to the next frame's input (autoplay).</summary>
    public void InjectKeyNextFrame(Key key) => _injectedKeys.Add(key);

    /// <summary>Adds typed text to the next frame's input (autoplay).</summary>
    public void InjectTextNextFrame(string text) => _injectedText += text;

    public void SetPointer(Vector2 position, bool held, bool wentDown, bool wentUp)
    {
        PointerPosition = position;
        PrimaryButton = held;
        PrimaryButtonDown = wentDown;
        PrimaryButtonUp = wentUp;
    }

    public void PressKey(Key key) => _keyPresses[(int)key]++;

    public void SetShift(bool held) => ShiftHeld = held;

    public void SetControl(bool held) => ControlHeld = held;

    public void Type(string text)
    {
        _typed.Append(text);
        TypedText = _typed.ToString();
    }
}

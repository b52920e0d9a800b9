using System.Numerics;
using Crossmere.Desktop.Window;
using Crossmere.Engine.Input;
using Raylib_cs;

namespace Crossmere.Desktop.Input;

/// <summary>
/// Reads the mouse, touch points, keys and typed text of the window into the engine's
/// <see cref="InputState"/>, in design-canvas pixels. The mouse stands in for a finger where the
/// machine has no touch screen: primary button down = touch 0 begins, held = moved (or
/// stationary), up = ended. Pointer points on the bars are reported beyond the canvas edges,
/// not clamped (see <see cref="Letterbox.ToDesign"/>).
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private readonly GameWindow _window;
    private Vector2 _lastMouse;
    private readonly Vector2[] _lastTouch = new Vector2[10];
    private readonly int[] _lastTouchIds = new int[10];
    private int _lastTouchCount;
    private readonly System.Text.StringBuilder _typed = new(8);

    private readonly RawClicks? _rawClicks;
    private readonly LostClicks _lostClicks = new();
    private bool _tapEnds;

    internal RaylibInput(GameWindow window, RawClicks? rawClicks = null)
    {
        _window = window;
        _rawClicks = rawClicks;
    }

    /// <summary>A quick click is still being made sure of, or waits to be played: the window must not sleep.</summary>
    internal bool ClickPending => _lostClicks.Pending || _tapEnds;

    /// <summary>
    /// While set, the script is the player: its frames (in design-canvas points) take the place
    /// of the mouse, keys and text, so a test can drive the real window under a virtual screen.
    /// </summary>
    public ScriptedInput? Script { get; set; }

    internal bool ScriptPending => Script is { Pending: > 0 };

    /// <summary>Fills this frame's events (the frame loop has already begun the state). Call after <see cref="GameWindow.Poll"/>.</summary>
    public void ReadFrame(InputState input)
    {
        var box = _window.Letterbox;
        if (Script is { } script)
        {
            while (Raylib.GetCharPressed() != 0)
            {
            }
            _rawClicks?.TakePresses();
            script.ReadFrame(input);
            return;
        }

        var touchCount = Raylib.GetTouchPointCount();
        var mouse = box.ToDesign(Raylib.GetMousePosition());
        bool down = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool up = Raylib.IsMouseButtonReleased(MouseButton.Left);
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
        QuickClick(ref down, ref up, ref held);
        input.SetPointer(mouse, held, down, up);

        // On X11 glfw reports the mouse as one touch point while a button is held; real touch
        // screens show up with ids of their own. Either way a single point is the mouse path.
        if (touchCount > 1)
            ReadTouches(input, box, touchCount);
        else
        {
            if (down)
                input.AddTouch(new Touch(0, mouse, TouchPhase.Began));
            else if (up)
                input.AddTouch(new Touch(0, mouse, TouchPhase.Ended));
            else if (held)
                input.AddTouch(new Touch(0, mouse, mouse != _lastMouse ? TouchPhase.Moved : TouchPhase.Stationary));
            _lastTouchCount = 0;
        }
        _lastMouse = mouse;

        ReadKeys(input);
        ReadText(input);
    }

    // A click the window never showed becomes a press now and its release in the next frame.
    private void QuickClick(ref bool down, ref bool up, ref bool held)
    {
        if (_rawClicks is null)
            return;
        var presses = _rawClicks.TakePresses();
        if (!Raylib.IsWindowFocused() || !Raylib.IsCursorOnScreen())
            presses = 0;
        if (_tapEnds)
        {
            _tapEnds = false;
            if (!held && !down)
                up = true;
        }

        if (_lostClicks.Frame(presses, down, held || up))
        {
            down = held = true;
            _tapEnds = true;
        }
    }

    private void ReadTouches(InputState input, Letterbox box, int count)
    {
        count = Math.Min(count, _lastTouch.Length);
        Span<int> ids = stackalloc int[count];
        for (var i = 0; i < count; i++)
        {
            var id = Raylib.GetTouchPointId(i);
            ids[i] = id;
            var p = box.ToDesign(Raylib.GetTouchPosition(i));
            var previous = Array.IndexOf(_lastTouchIds, id, 0, _lastTouchCount);
            var phase = previous < 0 ? TouchPhase.Began : p != _lastTouch[previous] ? TouchPhase.Moved : TouchPhase.Stationary;
            input.AddTouch(new Touch(i, p, phase));
        }
        for (var j = 0; j < _lastTouchCount; j++)
        {
            if (ids.IndexOf(_lastTouchIds[j]) < 0)
                input.AddTouch(new Touch(j, _lastTouch[j], TouchPhase.Ended));
        }
        for (var i = 0; i < count; i++)
        {
            _lastTouchIds[i] = ids[i];
            _lastTouch[i] = box.ToDesign(Raylib.GetTouchPosition(i));
        }
        _lastTouchCount = count;
    }

    private static void ReadKeys(InputState input)
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        // Every press of the frame comes from the window's queue: two quick taps that reach one
        // frame both count, where a pressed-this-frame test sees only one.
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            // Alt+Enter belongs to the window (full screen), not to the game.
            if (GameKey((KeyboardKey)code) is { } key && !(alt && key == Key.Enter))
                input.PressKey(key);
        }

        // A held key repeats for the keys that edit or move.
        Repeat(input, KeyboardKey.Backspace, Key.Backspace);
        Repeat(input, KeyboardKey.Delete, Key.Delete);
        Repeat(input, KeyboardKey.Left, Key.Left);
        Repeat(input, KeyboardKey.Right, Key.Right);
        Repeat(input, KeyboardKey.Up, Key.Up);
        Repeat(input, KeyboardKey.Down, Key.Down);
        Repeat(input, KeyboardKey.Tab, Key.Tab);
        input.SetShift(Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift));
        input.SetControl(Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl));
    }

    private static Key? GameKey(KeyboardKey key) => key switch
    {
        KeyboardKey.Backspace => Key.Backspace,
        KeyboardKey.Delete => Key.Delete,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        KeyboardKey.Tab => Key.Tab,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Home => Key.Home,
        KeyboardKey.End => Key.End,
        KeyboardKey.Space => Key.Space,
        KeyboardKey.T => Key.T,
        KeyboardKey.Z => Key.Z,
        KeyboardKey.H => Key.H,
        KeyboardKey.Escape => Key.Escape,
        _ => null,
    };

    private static void Repeat(InputState input, KeyboardKey raylibKey, Key key)
    {
        if (Raylib.IsKeyPressedRepeat(raylibKey))
            input.PressKey(key);
    }

    private void ReadText(InputState input)
    {
        _typed.Clear();
        for (var cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
        {
            // Surrogate halves or values beyond Unicode can't stand alone in a string: drop them.
            if (cp is < 0x20 or > 0x10FFFF or >= 0xD800 and <= 0xDFFF || cp == 0x7F)
                continue;
            if (cp < 0x10000)
                _typed.Append((char)cp);
            else
                _typed.Append(char.ConvertFromUtf32(cp));
        }
        if (_typed.Length > 0)
            input.Type(_typed.ToString());
    }
}

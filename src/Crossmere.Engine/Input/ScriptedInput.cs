using System.Numerics;

namespace Crossmere.Engine.Input;

/// <summary>Fills the input of each frame; the desktop host reads the window, tests play a script.</summary>
public interface IInputSource
{
    /// <summary>Called once at the start of every frame, after the previous frame's events were cleared.</summary>
    void ReadFrame(InputState state);
}

/// <summary>
/// Input played from a script, one entry per frame. A tap is the way the desktop host reports a
/// press of the primary button: touch 0 begins with the button going down, and ends with it going
/// up in the next frame.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<Action<InputState>> _frames = new();
    private bool _held;

    /// <summary>Frames still to play.</summary>
    public int Pending => _frames.Count;

    /// <summary>Adds one frame of input.</summary>
    public void Enqueue(Action<InputState> frame) => _frames.Enqueue(frame);

    /// <summary>Adds a frame with nothing new in it.</summary>
    public void EnqueueIdle() => _frames.Enqueue(static _ => { });

    public void Press(Vector2 screenPoint) => Enqueue(s =>
    {
        _held = true;
        s.SetPointer(screenPoint, held: true, wentDown: true, wentUp: false);
        s.AddTouch(new Touch(0, screenPoint, TouchPhase.Began));
    });

    public void Drag(Vector2 screenPoint) => Enqueue(s =>
    {
        s.SetPointer(screenPoint, held: _held, wentDown: false, wentUp: false);
        if (_held)
            s.AddTouch(new Touch(0, screenPoint, TouchPhase.Moved));
    });

    public void Release(Vector2 screenPoint) => Enqueue(s =>
    {
        _held = false;
        s.SetPointer(screenPoint, held: false, wentDown: false, wentUp: true);
        s.AddTouch(new Touch(0, screenPoint, TouchPhase.Ended));
    });

    /// <summary>A press in one frame and the release in the next.</summary>
    public void Tap(Vector2 screenPoint)
    {
        Press(screenPoint);
        Release(screenPoint);
    }

    public void PressKey(Key key, bool shift = false, bool control = false) => Enqueue(s =>
    {
        s.PressKey(key);
        s.SetShift(shift);
        s.SetControl(control);
    });

    public void TypeText(string text) => Enqueue(s => s.Type(text));

    public void ReadFrame(InputState state)
    {
        if (_frames.TryDequeue(out var frame))
        {
            frame(state);
        }
        else if (_held)
        {
            // A finger that stays down is stationary in the frames the script says nothing about.
            state.SetPointer(state.PointerPosition, held: true, wentDown: false, wentUp: false);
            state.AddTouch(new Touch(0, state.PointerPosition, TouchPhase.Stationary));
        }
    }
}

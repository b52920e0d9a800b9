using System.Numerics;
using Crossmere.Engine.Input;

namespace Crossmere.Game.Match;

/// <summary>
/// A tap put into the input as a finger makes one: down in the next frame, up in the frame after,
/// so it travels the same tap path as a person's.
/// </summary>
public struct InjectedTap
{
    private bool _down;

    public Vector2 Point { get; private set; }

    /// <summary>The finger goes down at <paramref name="point"/> in the next frame.</summary>
    public void Press(InputState input, Vector2 point)
    {
        Point = point;
        input.InjectNextFrame(new Touch(0, point, TouchPhase.Began));
        _down = true;
    }

    /// <summary>Call every frame: lifts the finger the frame after it went down; true in that frame.</summary>
    public bool Lift(InputState input)
    {
        if (!_down)
            return false;
        _down = false;
        input.InjectNextFrame(new Touch(0, Point, TouchPhase.Ended));
        return true;
    }
}

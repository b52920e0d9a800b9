using System.Numerics;

namespace Crossmere.Engine.Tweening;

// The UI placements implement these so that tweens can animate them without the tween code
// knowing any of them.

public interface IAnchoredPositionTarget
{
    Vector2 AnchoredPosition { get; set; }
}

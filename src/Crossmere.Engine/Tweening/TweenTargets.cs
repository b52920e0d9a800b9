using System.Numerics;
using Crossmere.Engine.Rendering;

namespace Crossmere.Engine.Tweening;

// The visible components (sprites, UI images, labels, cameras, UI placements) implement these so
// that tweens can animate them without the tween code knowing any of them.

public interface IColorTarget
{
    Color Color { get; set; }
}

public interface IOrthographicSizeTarget
{
    float OrthographicSize { get; set; }
}

public interface IAnchoredPositionTarget
{
    Vector2 AnchoredPosition { get; set; }
}

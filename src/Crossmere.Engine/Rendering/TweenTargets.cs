namespace Crossmere.Engine.Rendering;

// The visible components implement these so that tweens can animate them without the tween code
// knowing any of them; they live here because the tween layer sits above the renderers.

public interface IColorTarget
{
    Color Color { get; set; }
}

public interface IOrthographicSizeTarget
{
    float OrthographicSize { get; set; }
}

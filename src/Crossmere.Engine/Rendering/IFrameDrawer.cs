using Crossmere.Engine.Scenes;

namespace Crossmere.Engine.Rendering;

/// <summary>Draws the loaded scenes once per frame (world cameras by layer and order, then the UI).</summary>
public interface IFrameDrawer
{
    void Draw(GameContext context);
}

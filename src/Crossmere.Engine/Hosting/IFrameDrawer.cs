namespace Crossmere.Engine.Hosting;

/// <summary>Draws the loaded scenes once per frame (world cameras by layer and order, then the UI).</summary>
public interface IFrameDrawer
{
    void Draw(GameContext context);
}

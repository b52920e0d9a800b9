namespace Crossmere.Engine.Rendering;

/// <summary>
/// Draws one camera alone into a picture: the window's scene drawing provides it, so that a camera
/// can take its own picture without the renderers knowing the canvases it also draws.
/// </summary>
public interface ICameraRenderer
{
    void RenderCameraToImage(Camera camera, PixelImage into);

    PixelImage RenderCameraToImage(Camera camera, int width, int height);
}

using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;

namespace Crossmere.Game.Match;

/// <summary>Fits the main camera to the screen shape: the same visible width whatever the window.</summary>
public sealed class CameraManager : Component
{
    public float horizontalResolution = 1920;
    public int factor = 1050;

    protected override void LateUpdate()
    {
        var camera = Camera.FindMain(Context.Scenes.Loaded);
        if (camera == null)
            return;
        var aspect = (float)Context.Screen.Width / Context.Screen.Height;
        camera.OrthographicSize = horizontalResolution / aspect / factor;
    }
}

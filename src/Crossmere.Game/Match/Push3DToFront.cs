using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;

namespace Crossmere.Game.Match;

/// <summary>Puts a 3D renderer (the dice) on a named 2D drawing layer, so it draws among those sprites.</summary>
public sealed class Push3DToFront : Component
{
    public string layerToPushTo = "";

    protected override void Start()
    {
        var renderer = Object.GetComponent<Renderer>();
        if (renderer != null)
            renderer.SortingLayerName = layerToPushTo;
    }
}

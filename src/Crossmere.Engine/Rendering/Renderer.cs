using Crossmere.Engine.Scenes;

namespace Crossmere.Engine.Rendering;

/// <summary>
/// Anything a world camera draws: it sits on a named sorting layer and has an order within it.
/// Ties are broken by scene order, so the object a builder adds later draws on top.
/// </summary>
public abstract class Renderer : Component
{
    private string _sortingLayerName = SortingLayers.Default;
    private int _layerIndex;
    private int _layerVersion = -1;

    /// <summary>Drawn only while true (and the object is active).</summary>
    public bool Enabled { get; set; } = true;

    public string SortingLayerName
    {
        get => _sortingLayerName;
        set
        {
            _sortingLayerName = string.IsNullOrEmpty(value) ? SortingLayers.Default : value;
            _layerVersion = -1;
        }
    }

    public int SortingOrder { get; set; }

    internal int SortingLayerIndex
    {
        get
        {
            if (_layerVersion != SortingLayers.Version)
            {
                _layerIndex = SortingLayers.IndexOf(_sortingLayerName);
                _layerVersion = SortingLayers.Version;
            }

            return _layerIndex;
        }
    }

    internal bool ShouldDraw => Enabled && IsActive;

    /// <summary>Appends this renderer's commands, transformed by the camera, to the list.</summary>
    internal abstract void Draw(in CameraView view, DrawList list);
}

using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;

namespace Crossmere.Game.Setup;

/// <summary>
/// Scales the interface's drag threshold with the screen's density when its scene starts, so a
/// finger on a dense screen must move about as far before a press becomes a drag.
/// </summary>
public sealed class DragThresholdUtil : Component
{
    /// <summary>The density the threshold is given for.</summary>
    public const float BaseDpi = 160f;

    protected override void Start()
    {
        // From the engine's own threshold, not the current one: the event system outlives the
        // scene, and scaling what an earlier visit already scaled would grow it on every visit.
        Context.Ui.DragThreshold = Scaled(UiEventSystem.BaseDragThreshold, Context.Screen.Dpi);
    }

    /// <summary>The larger of <paramref name="threshold"/> and its share of the density, truncated; an unknown density (0) leaves it.</summary>
    public static float Scaled(float threshold, float dpi) =>
        MathF.Max(threshold, MathF.Truncate(threshold * dpi / BaseDpi));
}

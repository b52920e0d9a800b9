using System.Numerics;
using Crossmere.Engine.UI;

namespace Crossmere.Game.Match;

/// <summary>
/// Where the board stands in the game view. Portrait: the whole view, under the top band.
/// Landscape: the view less the side panel at the right, the board framed in it at full height.
/// </summary>
public static class BoardFrame
{
    /// <summary>Width of the landscape side panel in design pixels: names, scores, the clock and the buttons.</summary>
    public const float SidePanelWidth = 400f;

    /// <summary>World units the landscape overview fits into the board's area: the nine blocks (8.92) and a hair of margin.</summary>
    public const float OverviewSpan = 9.1f;

    /// <summary>The one-mini-grid view in landscape, as a share of the overview's size.</summary>
    public const float CloseShare = 0.6f;

    /// <summary>Width of the board's area in design pixels.</summary>
    public static float BoardAreaWidth(ScreenLayout layout, Vector2 view) =>
        layout == ScreenLayout.Landscape ? MathF.Max(view.X - SidePanelWidth, 1f) : view.X;

    /// <summary>Half the visible height of the overview: the whole board.</summary>
    public static float OverviewSize(ScreenLayout layout, Vector2 view) =>
        layout == ScreenLayout.Landscape
            ? OverviewSpan / 2f * view.Y / MathF.Min(BoardAreaWidth(layout, view), view.Y)
            : 1920f / (view.X / view.Y) / 400f;

    /// <summary>Half the visible height of the view of the mini-grid in play.</summary>
    public static float CloseSize(ScreenLayout layout, Vector2 view) =>
        layout == ScreenLayout.Landscape ? OverviewSize(layout, view) * CloseShare : 1920f / (view.X / view.Y) / 1050f;

    /// <summary>
    /// The world shift that puts what the camera looks at in the middle of the board's area
    /// rather than of the whole view, for a camera of half-height <paramref name="size"/>.
    /// </summary>
    public static Vector2 AreaShift(ScreenLayout layout, Vector2 view, float size) =>
        new((view.X - BoardAreaWidth(layout, view)) / 2f * (2f * size / view.Y), 0f);

    /// <summary>The point the overview centres on: in portrait a little high, clear of the top band.</summary>
    public static Vector2 OverviewCentre(ScreenLayout layout) => layout == ScreenLayout.Landscape ? new Vector2(4, 4) : new Vector2(4, 4.5f);
}

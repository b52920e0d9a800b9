using System.Numerics;

namespace Crossmere.Engine.UI;

/// <summary>The two designs a scene can be laid out in, chosen by the window's shape.</summary>
public enum ScreenLayout
{
    /// <summary>A window taller than wide: the 1080 x 1920 design.</summary>
    Portrait,

    /// <summary>A window wider than tall: the 1920 x 1080 design.</summary>
    Landscape,
}

public static class ScreenLayouts
{
    public static readonly Vector2 PortraitSize = new(Canvas.DesignWidth, Canvas.DesignHeight);
    public static readonly Vector2 LandscapeSize = new(Canvas.DesignHeight, Canvas.DesignWidth);

    /// <summary>The design canvas of a layout, in design pixels.</summary>
    public static Vector2 DesignSize(this ScreenLayout layout) => layout == ScreenLayout.Landscape ? LandscapeSize : PortraitSize;

    /// <summary>The layout a window of this size asks for: landscape only when it is wider than tall.</summary>
    public static ScreenLayout ForWindow(float width, float height) => width > height ? ScreenLayout.Landscape : ScreenLayout.Portrait;
}

namespace Crossmere.Engine.Services;

public readonly record struct ScreenResolution(int Width, int Height, int RefreshRate = 60)
{
    public override string ToString() => $"{Width} x {Height} @ {RefreshRate} Hz";
}

/// <summary>The game view in pixels, and the display's full-screen modes; filled by the host.</summary>
public interface IScreen
{
    /// <summary>Width of the game view in pixels.</summary>
    int Width { get; }

    /// <summary>Height of the game view in pixels.</summary>
    int Height { get; }

    bool FullScreen { get; }

    /// <summary>Dots per inch of the display the game is on, from its physical size; 0 when unknown.</summary>
    float Dpi { get; }

    /// <summary>The full-screen resolutions the display supports, smallest first.</summary>
    IReadOnlyList<ScreenResolution> Resolutions { get; }

    void SetResolution(int width, int height, bool fullScreen);
}

/// <summary>A screen of a given size with no display behind it, for tests and headless runs.</summary>
public sealed class HeadlessScreen(int width = 1080, int height = 1920) : IScreen
{
    private readonly List<ScreenResolution> _resolutions = [new(width, height)];

    public int Width { get; private set; } = width;

    public int Height { get; private set; } = height;

    public bool FullScreen { get; private set; }

    public float Dpi { get; set; }

    public IReadOnlyList<ScreenResolution> Resolutions => _resolutions;

    public void SetResolution(int width, int height, bool fullScreen)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        FullScreen = fullScreen;
    }
}

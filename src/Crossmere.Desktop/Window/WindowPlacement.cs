using System.Text.Json;
using System.Text.Json.Serialization;
using Crossmere.Engine.Services;
using Crossmere.Engine.Storage;

namespace Crossmere.Desktop.Window;

/// <summary>The window's place and size on the desktop, in screen pixels.</summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height);

[JsonSerializable(typeof(WindowPlacement))]
[JsonSourceGenerationOptions(WriteIndented = true)]
internal sealed partial class WindowPlacementJson : JsonSerializerContext;

/// <summary>
/// Keeps the window's place between launches in window.json in the config folder. Writes are
/// atomic (temporary file, flushed, renamed over), so a crash mid-write never leaves half a file;
/// a file that cannot be read is ignored with one log line and replaced on the next save.
/// </summary>
public sealed class WindowPlacementStore(string configDirectory, ILog log)
{
    public const string FileName = "window.json";

    public string FilePath { get; } = Path.Combine(configDirectory, FileName);

    public WindowPlacement? Load()
    {
        try
        {
            if (!File.Exists(FilePath))
                return null;
            var placement = JsonSerializer.Deserialize(File.ReadAllBytes(FilePath), WindowPlacementJson.Default.WindowPlacement);
            if (placement is null || placement.Width <= 0 || placement.Height <= 0)
            {
                log.Warn($"{FilePath} holds no usable window size; opening at the default size");
                return null;
            }
            return placement;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Warn($"{FilePath} could not be read ({e.Message}); opening at the default size");
            return null;
        }
    }

    /// <summary>Saves the placement; a failure is logged and otherwise harmless.</summary>
    public bool Save(WindowPlacement placement)
    {
        try
        {
            // The one atomic write of the game, so that a start's sweep knows its temporaries.
            AtomicFile.WriteAllBytes(FilePath, JsonSerializer.SerializeToUtf8Bytes(placement, WindowPlacementJson.Default.WindowPlacement));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"the window's size could not be saved to {FilePath}: {e.Message}");
            return false;
        }
    }

    /// <summary>Removes the temporaries of a killed save, in the form this class wrote them before it saved through <see cref="AtomicFile"/> too.</summary>
    public static int RemoveStaleTemporaries(string configDirectory) =>
        AtomicFile.RemoveStale(configDirectory, FileName, undotted: true);

    /// <summary>
    /// The placement to open with: the remembered one when it still fits a monitor of this
    /// desktop (screens change between launches), else the default size centred on the monitor.
    /// </summary>
    public static WindowPlacement Choose(WindowPlacement? remembered, IReadOnlyList<MonitorArea> monitors, int currentMonitor)
    {
        var home = monitors.Count == 0 ? new MonitorArea(0, 0, 1080, 1920) : monitors[Math.Clamp(currentMonitor, 0, monitors.Count - 1)];
        if (remembered is not null)
        {
            foreach (var m in monitors)
            {
                // The title bar must land on a monitor, and the window must not be larger than it.
                var titleVisible = remembered.X + remembered.Width > m.X + 40 && remembered.X < m.X + m.Width - 40
                                   && remembered.Y >= m.Y - 8 && remembered.Y < m.Y + m.Height - 40;
                if (titleVisible && remembered.Width >= MinWidth && remembered.Height >= MinHeight
                    && remembered.Width <= m.Width && remembered.Height <= m.Height)
                    return remembered;
            }
        }
        return DefaultFor(home);
    }

    public const int MinWidth = 270;
    public const int MinHeight = 480;

    /// <summary>
    /// Four fifths of the monitor each way, centred: landscape on a landscape monitor, portrait on
    /// a portrait one, with room left for the desktop's panels. The game lays itself out for
    /// either shape.
    /// </summary>
    public static WindowPlacement DefaultFor(MonitorArea monitor)
    {
        var width = Math.Max((int)(monitor.Width * 0.8f), MinWidth);
        var height = Math.Max((int)(monitor.Height * 0.8f), MinHeight);
        return new WindowPlacement(monitor.X + (monitor.Width - width) / 2, monitor.Y + (monitor.Height - height) / 2, width, height);
    }
}

/// <summary>One monitor's area on the desktop, in screen pixels.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height);

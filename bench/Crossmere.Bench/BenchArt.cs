/*
 * Shared helpers for the benches: simple shapes drawn pixel by pixel and uploaded as textures, a
 * CPU clock, a median and a console log. Disc and Ring hand Shape a test on the distance from the
 * centre, and Upload turns the result into a texture, which needs an open Raylib window.
 */
using System.Diagnostics;
using System.Numerics;
using Crossmere.Desktop.Diagnostics;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Services;
using Raylib_cs;
using Color = Crossmere.Engine.Rendering.Color;

namespace Crossmere.Bench;

/// <summary>The bench's own pictures, drawn the plain way, and their plain upload.</summary>
internal static class BenchArt
{
    /// <summary>
    /// The pixels are pinned only for the upload, which copies them to the graphics card. Mipmaps
    /// come before the trilinear filter, which blends between them. The caller must unload the
    /// texture.
    /// </summary>
    public static unsafe Texture2D Upload(PixelImage img)
    {
        fixed (byte* p = img.Rgba)
        {
            var tex = Raylib.LoadTextureFromImage(new Image { Data = p, Width = img.Width, Height = img.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            return tex;
        }
    }

    /// <summary>
    /// The test gets the distance and half the size: at 128 pixels the disc ends at 58.9 from the
    /// centre, and the ring below runs from 35.2 to 51.2.
    /// </summary>
    public static PixelImage Disc(int size, Color c) => Shape(size, (d, r) => d < r * 0.92f, c);
    public static PixelImage Ring(int size, Color c) => Shape(size, (d, r) => d < r * 0.8f && d > r * 0.55f, c);

    private static PixelImage Shape(int size, Func<float, float, bool> inside, Color c)
    {
        var img = new PixelImage(size, size);
        var r = size / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                img.SetPixel(x, y, inside(Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r)), r) ? c : Color.Clear);
        return img;
    }
}

/// <summary>
/// Only differences between two readings mean anything. Without a thread clock it falls back to
/// wall time, which includes waiting.
/// </summary>
internal static class BenchClock
{
    /// <summary>Main-thread CPU time: the software rasteriser's own threads and the wait for the swap are not the loop's work.</summary>
    public static double CpuMilliseconds() => ThreadCpuClock.Available
        ? ThreadCpuClock.Nanoseconds() / 1e6
        : Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;
}

internal static class Stats
{
    /// <summary>
    /// Sorts a copy and averages the middle two of an even count: 4, 1, 3, 2 gives 2.5. An empty
    /// list gives NaN.
    /// </summary>
    public static double Median(IReadOnlyList<double> values)
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0)
            return double.NaN;
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}

/// <summary>
/// Writes to standard error, so log lines stay out of figures printed on standard output.
/// </summary>
internal sealed class ConsoleLog : ILog
{
    public void Info(string message) => Console.Error.WriteLine("info: " + message);
    public void Warn(string message) => Console.Error.WriteLine("warn: " + message);
    public void Error(string message) => Console.Error.WriteLine("error: " + message);
}

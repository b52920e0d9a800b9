using Crossmere.Engine.Rendering;
using Crossmere.Engine.Services;
using Raylib_cs;

namespace Crossmere.Desktop.Services.Share;

/// <summary>
/// Decodes PNG and JPEG files with Raylib's image loader (no window needed). The file is read
/// here, so a missing or locked file is a clear log line and never reaches the native side; a
/// large picture is scaled down to what a preview needs.
/// </summary>
public sealed class RaylibPictureDecoder(ILog log) : IPictureDecoder
{
    /// <summary>Files larger than this are not previewed.</summary>
    public const long MaxFileBytes = 32L * 1024 * 1024;

    /// <summary>The longest side a preview keeps.</summary>
    public const int MaxSide = 1024;

    public unsafe PixelImage? TryLoad(string path)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
                return null;
            if (info.Length > MaxFileBytes)
            {
                log.Warn($"Picture not previewed: {path} is larger than {MaxFileBytes} bytes.");
                return null;
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warn($"Picture not previewed: {path} could not be read ({e.Message}).");
            return null;
        }

        var extension = IsJpeg(bytes) ? ".jpg" : ".png";
        var image = Raylib.LoadImageFromMemory(extension, bytes);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
        {
            log.Warn($"Picture not previewed: {path} is not a picture that can be read.");
            return null;
        }

        try
        {
            var longest = Math.Max(image.Width, image.Height);
            if (longest > MaxSide)
            {
                var scale = (double)MaxSide / longest;
                Raylib.ImageResize(ref image, Math.Max(1, (int)(image.Width * scale)), Math.Max(1, (int)(image.Height * scale)));
            }

            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var result = new PixelImage(image.Width, image.Height);
            new ReadOnlySpan<byte>(image.Data, result.Rgba.Length).CopyTo(result.Rgba);
            return result;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static bool IsJpeg(byte[] bytes) => bytes.Length > 2 && bytes[0] == 0xFF && bytes[1] == 0xD8;
}

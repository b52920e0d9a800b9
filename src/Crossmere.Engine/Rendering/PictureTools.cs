namespace Crossmere.Engine.Rendering;

public static class PictureTools
{
    /// <summary>The picture's pixels as 8-bit RGB without alpha, rows from the top (what a 24-bit PNG stores).</summary>
    public static byte[] ToRgb24(PixelImage image)
    {
        var src = image.Rgba;
        var dst = new byte[image.Width * image.Height * 3];
        for (int s = 0, d = 0; s < src.Length; s += 4, d += 3)
        {
            dst[d] = src[s];
            dst[d + 1] = src[s + 1];
            dst[d + 2] = src[s + 2];
        }

        return dst;
    }
}

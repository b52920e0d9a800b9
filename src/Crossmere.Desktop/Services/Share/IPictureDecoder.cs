using Crossmere.Engine.Rendering;

namespace Crossmere.Desktop.Services.Share;

/// <summary>Reads a picture file for the share sheet's preview.</summary>
public interface IPictureDecoder
{
    /// <summary>The picture, or null when the file is missing or not a picture that can be read.</summary>
    PixelImage? TryLoad(string path);
}

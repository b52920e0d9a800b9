namespace Crossmere.Desktop.Services.Share;

/// <summary>Opens a local file in its default program, or a folder in the file manager.</summary>
public interface ILocalPathOpener
{
    /// <summary>Returns false when the path is not an existing file or folder, or could not be handed over.</summary>
    bool OpenPath(string path);
}

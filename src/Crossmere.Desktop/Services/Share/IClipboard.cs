namespace Crossmere.Desktop.Services.Share;

/// <summary>The desktop clipboard, as the share sheet needs it.</summary>
public interface IClipboard
{
    /// <summary>Puts <paramref name="text"/> on the clipboard; false when the clipboard could not be reached.</summary>
    bool TrySetText(string text);
}

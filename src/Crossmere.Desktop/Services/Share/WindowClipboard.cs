namespace Crossmere.Desktop.Services.Share;

/// <summary>
/// The window's clipboard behind the share sheet's small interface. The text is read back, so a
/// clipboard that silently refused it (no clipboard owner on the display) counts as a failure.
/// Call on the window's thread.
/// </summary>
public sealed class WindowClipboard(Clipboard clipboard) : IClipboard
{
    public bool TrySetText(string text)
    {
        clipboard.SetText(text);
        return clipboard.GetText() == text;
    }
}

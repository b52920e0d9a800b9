using System.Runtime.InteropServices;
using Raylib_cs;

namespace Crossmere.Desktop.Services;

/// <summary>The desktop clipboard, through the window (needs the window open, on its thread).</summary>
public sealed class Clipboard
{
    public void SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Raylib.SetClipboardText(text);
    }

    /// <summary>The clipboard's text, or "" when it holds none (or something that is not text).</summary>
    public unsafe string GetText()
    {
        var p = Raylib.GetClipboardText();
        return p == null ? "" : Marshal.PtrToStringUTF8((nint)p) ?? "";
    }
}

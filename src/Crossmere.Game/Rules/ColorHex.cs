using System.Globalization;
using Crossmere.Engine.Rendering;

namespace Crossmere.Game.Rules;

/// <summary>
/// Colours written as text: optional "0x"/"#" marks, then RRGGBB or RRGGBBAA. The match controller
/// and the settings screen both offer this pair; both call here so they can never disagree.
/// </summary>
public static class ColorHex
{
    /// <summary>Reads a colour. Throws on fewer than six digits or a slice that is not a hex byte.</summary>
    public static Color HexToColor(string hex)
    {
        // The marks are removed wherever they stand, exactly as written (a "0X" stays).
        hex = hex.Replace("0x", "", StringComparison.Ordinal).Replace("#", "", StringComparison.Ordinal);
        var r = ReadByte(hex, 0);
        var g = ReadByte(hex, 2);
        var b = ReadByte(hex, 4);
        var a = hex.Length == 8 ? ReadByte(hex, 6) : (byte)255;
        return Color.FromBytes(r, g, b, a);
    }

    /// <summary>Six upper-case digits, red green blue; alpha is not written.</summary>
    public static string ColorToHex(Color color) =>
        string.Create(CultureInfo.InvariantCulture, $"{color.R8:X2}{color.G8:X2}{color.B8:X2}");

    // HexNumber allows blanks around the digits inside the slice but no sign and no prefix.
    private static byte ReadByte(string hex, int start) =>
        byte.Parse(hex.Substring(start, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
}

using System.Globalization;

namespace Crossmere.Game.Rules;

/// <summary>The end-of-match picture's file path: "{data}/Crossmere/screen_{w}x{h}_{date}.png".</summary>
public static class ScreenshotName
{
    public const string DateFormat = "yyyy-MM-dd_HH-mm-ss";

    /// <summary>The full path for a picture taken at <paramref name="localTime"/>; the date is always Gregorian digits.</summary>
    public static string Format(string dataDirectory, int width, int height, DateTime localTime) =>
        string.Format(
            CultureInfo.InvariantCulture,
            "{0}/Crossmere/screen_{1}x{2}_{3}.png",
            dataDirectory,
            width,
            height,
            localTime.ToString(DateFormat, CultureInfo.InvariantCulture));

    /// <summary>The folder the pictures live in.</summary>
    public static string Folder(string dataDirectory) => dataDirectory + "/Crossmere";
}

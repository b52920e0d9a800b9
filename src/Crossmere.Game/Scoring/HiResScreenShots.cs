using System.Globalization;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.Services;
using Crossmere.Engine.Storage;
using Crossmere.Game.Rules;

namespace Crossmere.Game.Scoring;

/// <summary>
/// The end-of-match picture: when its object is shown, the camera on it is drawn off-screen at
/// 400 x 640 and written as a PNG under the data folder. A picture that cannot be written is
/// given up with a log line; the match goes on. The PNG is encoded and written on a worker
/// (<see cref="PendingWrites"/>): the frame that draws the picture does not wait for the disk.
/// </summary>
/// <summary>Where a match's picture goes: set when its path is chosen, taken back if the write fails.</summary>
public sealed class PictureSlot
{
    public string Path = "";
}

public sealed class HiResScreenShots : Component
{
    /// <summary>The match's picture path, given by the scene that made this camera.</summary>
    public PictureSlot? Slot;

    public int resWidth = 400;
    public int resHeight = 640;
    public bool takeHiResShot;
    public Camera? cameraScreenShot;

    /// <summary>Raised after a picture was written, with its path, on the thread that wrote it.</summary>
    public event Action<string>? Written;

    // Made with the scene (the object wakes only when the match ends), so the frame that ends the
    // match does not allocate the picture's megabyte.
    private PixelImage _picture = new(400, 640);

    protected override void Awake()
    {
        takeHiResShot = false;
        cameraScreenShot = Object.GetComponent<Camera>();
        resWidth = 400;
        resHeight = 640;
    }

    protected override void OnEnable() => takeHiResShot = true;

    /// <summary>Asks for a picture at the end of this frame.</summary>
    public void TakeHiResShot() => takeHiResShot = true;

    protected override void LateUpdate()
    {
        if (!takeHiResShot)
            return;
        takeHiResShot = false;
        try
        {
            if (_picture.Width != resWidth || _picture.Height != resHeight)
                _picture = new PixelImage(resWidth, resHeight);
            var picture = _picture;
            if (cameraScreenShot?.RenderToPicture(picture) != true)
            {
                // Headless runs draw nothing, so there is no picture to keep.
                Context.Log.Info("No match picture: nothing is drawn in this run.");
                Object.SetActive(false);
                return;
            }

            var path = ScreenShotName(resWidth, resHeight);
            // The path is known at once; the encode and the disk happen off the game thread.
            var slot = Slot;
            if (slot is not null)
                Volatile.Write(ref slot.Path, path);
            var log = Context.Log;
            var written = Written;
            PendingWrites.Start(() => Write(picture, path, slot, log, written));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Context.Log.Warn("The match picture could not be written: " + e.Message);
        }

        Object.SetActive(false);
    }

    private static void Write(PixelImage picture, string path, PictureSlot? slot, ILog log, Action<string>? written)
    {
        try
        {
            AtomicFile.WriteAllBytes(path, PngEncoder.Encode(picture, PngColorType.Rgb));
            log.Info(string.Format(CultureInfo.InvariantCulture, "Took screenshot to: {0}", path));
            written?.Invoke(path);
        }
        catch (Exception e)
        {
            // No file: the results do not point at one. Only this match's path is taken back.
            if (slot is not null)
                Interlocked.CompareExchange(ref slot.Path, "", path);
            if (e is IOException or UnauthorizedAccessException)
                log.Warn("The match picture could not be written: " + e.Message);
            else
                log.Error($"The match picture could not be written: {e}");
        }
    }

    /// <summary>The path for a new picture, creating its folder if needed.</summary>
    public string ScreenShotName(int width, int height)
    {
        var data = Context.Folders?.DataDirectory ?? throw new IOException("no data folder is set");
        Directory.CreateDirectory(ScreenshotName.Folder(data));
        return ScreenshotName.Format(data, width, height, Context.Date.Now);
    }
}

using Crossmere.Engine.Hosting;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;

namespace Crossmere.Game.Results;

/// <summary>
/// Shows the stored end-of-match picture on the results screen. The file is read and decoded on
/// a worker; the image appears when it is ready and stays hidden when there is no picture or it
/// cannot be read (the results are complete without it).
/// </summary>
public sealed class MatchPictureView : Component, ISelfMoving
{
    public string PicturePath = "";
    public UiImage? Image;

    private Task<PixelImage?>? _reading;

    // Frames go on while the worker reads, so the picture shows the moment it is ready.
    public bool IsMoving => _reading != null;

    protected override void Start()
    {
        if (Image != null)
            Image.Enabled = false;
        var path = PicturePath;
        if (path.Length == 0)
            return;
        var log = Context.Log;
        _reading = Task.Run(() => Read(path, log));
    }

    protected override void Update()
    {
        if (_reading is not { IsCompleted: true } done)
            return;
        _reading = null;
        if (done.Result is { } picture && Image != null)
        {
            Image.Sprite = new Sprite(picture, 100f);
            Image.Enabled = true;
        }
    }

    private static PixelImage? Read(string path, Engine.Services.ILog log)
    {
        // The picture is written on a worker too: give it a moment to land.
        for (var attempt = 0; attempt < 20 && !File.Exists(path); attempt++)
            Thread.Sleep(50);
        try
        {
            return PngReader.Decode(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            log.Info("The match picture is not shown: " + e.Message);
            return null;
        }
    }
}

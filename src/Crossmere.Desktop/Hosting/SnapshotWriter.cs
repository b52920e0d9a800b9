using System.Globalization;
using Crossmere.Desktop.Rendering;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.Services;
using Crossmere.Engine.Storage;
using Crossmere.Engine.UI;

namespace Crossmere.Desktop.Hosting;

/// <summary>
/// <c>--snapshots</c>: a picture of the window one second of game time into every scene, and one
/// at the end. The frame's draw list is drawn again off screen at the design size, encoded in
/// memory and written atomically, so a picture on disk is always whole. <c>--snapshot-at</c> adds
/// pictures at chosen game seconds since launch, each also read from the window as it is shown.
/// </summary>
public sealed class SnapshotWriter(string folder, RaylibRenderer renderer, ILog log, IReadOnlyList<double>? times = null)
{
    public const double SecondsIntoScene = 1.0;

    public const string EndName = "end.png";

    // The game view's design size: the picture shows the layout the window shows.
    private System.Numerics.Vector2 _size = Engine.UI.ScreenLayouts.PortraitSize;

    private Scene? _scene;
    private double _sceneStart;
    private bool _taken = true;
    private bool _failed;
    private readonly IReadOnlyList<double> _times = times ?? [];
    private int _nextTime;

    public string Folder { get; } = Path.GetFullPath(folder);

    /// <summary>True while a scene's picture is still to be taken (the window must keep time going).</summary>
    public bool Pending => (!_taken || _nextTime < _times.Count) && !_failed;

    /// <summary>Pictures written so far.</summary>
    public List<string> Written { get; } = [];

    /// <summary>Call after every frame with the list that frame drew.</summary>
    public void AfterFrame(GameContext context, DrawList frame)
    {
        _size = context.View.Size;
        TakeTimed(context, frame);
        var scene = context.Scenes.ActiveScene;
        if (!ReferenceEquals(scene, _scene))
        {
            // A load takes effect at the frame's end: the next frame is the new scene's first.
            _scene = scene;
            _sceneStart = context.Time.Time;
            _taken = scene is null;
            return;
        }

        if (_taken || context.Time.Time - _sceneStart < SecondsIntoScene - 1e-6)
            return;
        _taken = true;
        var name = string.Create(CultureInfo.InvariantCulture, $"{context.Time.FrameCount}-{SafeName(scene!.Name)}.png");
        Write(name, frame);
    }

    private void TakeTimed(GameContext context, DrawList frame)
    {
        if (_nextTime >= _times.Count || _failed || context.Time.Time < _times[_nextTime] - 1e-6)
            return;
        // Several times passed in one long frame give one picture.
        while (_nextTime < _times.Count && context.Time.Time >= _times[_nextTime] - 1e-6)
            _nextTime++;
        var sceneName = SafeName(context.Scenes.ActiveScene?.Name ?? "none");
        var stem = string.Create(CultureInfo.InvariantCulture, $"at-{context.Time.Time:000.00}s-{sceneName}");
        Write(stem + ".png", frame);
        renderer.CaptureNextFrame(picture => WriteImage(stem + "-window.png", picture));
    }

    /// <summary>The last frame, as the program ends.</summary>
    public void WriteEnd(DrawList frame)
    {
        if (frame.Commands.Length > 0)
            Write(EndName, frame);
    }

    private void Write(string name, DrawList frame)
    {
        if (_failed)
            return;
        PixelImage picture;
        try
        {
            picture = renderer.RenderToImage(frame, (int)_size.X, (int)_size.Y);
        }
        catch (InvalidOperationException e)
        {
            _failed = true;
            log.Warn($"Snapshots stop: {name} could not be drawn ({e.Message}).");
            return;
        }

        WriteImage(name, picture);
    }

    private void WriteImage(string name, PixelImage picture)
    {
        if (_failed)
            return;
        var path = Path.Combine(Folder, name);
        try
        {
            AtomicFile.WriteAllBytes(path, PngEncoder.Encode(picture, PngColorType.Rgb));
            Written.Add(path);
            log.Info($"Snapshot: {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            _failed = true;
            log.Warn($"Snapshots stop: {path} could not be written ({e.Message}).");
        }
    }

    private static string SafeName(string name)
    {
        Span<char> chars = stackalloc char[Math.Min(name.Length, 64)];
        for (var i = 0; i < chars.Length; i++)
            chars[i] = char.IsAsciiLetterOrDigit(name[i]) || name[i] is '-' or '_' ? name[i] : '_';
        return new string(chars);
    }
}

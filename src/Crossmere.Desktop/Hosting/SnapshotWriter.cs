using System.Globalization;
using Crossmere.Desktop.Rendering;
using Crossmere.Engine.Hosting;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.Services;
using Crossmere.Engine.Storage;

namespace Crossmere.Desktop.Hosting;

/// <summary>
/// <c>--snapshots</c>: a picture of the window one second of game time into every scene, and one
/// at the end. The frame's draw list is drawn again off screen at the design size, encoded in
/// memory and written atomically, so a picture on disk is always whole.
/// </summary>
public sealed class SnapshotWriter(string folder, RaylibRenderer renderer, ILog log)
{
    public const double SecondsIntoScene = 1.0;

    public const string EndName = "end.png";

    private const int Width = 1080;
    private const int Height = 1920;

    private Scene? _scene;
    private double _sceneStart;
    private bool _taken = true;
    private bool _failed;

    public string Folder { get; } = Path.GetFullPath(folder);

    /// <summary>True while a scene's picture is still to be taken (the window must keep time going).</summary>
    public bool Pending => !_taken && !_failed;

    /// <summary>Pictures written so far.</summary>
    public List<string> Written { get; } = [];

    /// <summary>Call after every frame with the list that frame drew.</summary>
    public void AfterFrame(GameContext context, DrawList frame)
    {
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
        var path = Path.Combine(Folder, name);
        try
        {
            var picture = renderer.RenderToImage(frame, Width, Height);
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

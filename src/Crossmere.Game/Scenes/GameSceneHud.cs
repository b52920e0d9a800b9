using System.Numerics;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;

namespace Crossmere.Game.Scenes;

/// <summary>
/// The band behind the score panels. It lives in the world, just under the score popups, so a
/// popup flies over it to its panel; it follows the board camera's size so that it always covers
/// the same top strip of the screen, and fades away as the board zooms out to the overview.
/// </summary>
public sealed class HudBackdrop : Component
{
    /// <summary>Height of the band on the 1920-pixel design screen.</summary>
    public float DesignHeight = 500f;

    /// <summary>The camera size at which the band shows fully: the one-mini-grid view.</summary>
    public float FullSize = 1f;

    private Camera? _camera;
    private SpriteRenderer? _sprite;
    private float _drawnFor = float.NaN;
    private Vector2 _drawnAt;

    protected override void Awake()
    {
        _camera = Object.Parent?.GetComponent<Camera>();
        _sprite = Object.GetComponent<SpriteRenderer>();
    }

    protected override void Start() => Follow();

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        if (_camera == null || _sprite == null)
            return;
        var size = _camera.OrthographicSize;
        var offset = _camera.ViewOffset;
        if (size == _drawnFor && offset == _drawnAt)
            return;
        _drawnFor = size;
        _drawnAt = offset;
        var height = 2f * size * DesignHeight / Crossmere.Engine.UI.Canvas.DesignHeight;
        var width = 2f * size * _camera.Aspect + 0.5f;
        _sprite.Size = new Vector2(width, height);
        // The camera stands 10 units in front of the board: the band lies on the board's plane.
        Object.LocalPosition = new Vector3(offset.X, offset.Y + size - height / 2f, 10f);
        var t = Math.Clamp((size / FullSize - 1f) / 0.6f, 0f, 1f);
        _sprite.Color = Color.White.WithAlpha(1f - t);
        _sprite.Enabled = t < 1f;
    }
}

/// <summary>
/// Frames the overview: as the board camera zooms out from one mini-grid to the whole board, the
/// view slides from the mini-grid in play to the board's centre, so the overview shows all nine
/// blocks wherever play stands. The camera itself stays where the match puts it.
/// </summary>
public sealed class OverviewFraming : Component
{
    public Vector2 BoardCentre = new(4, 4);

    /// <summary>The camera sizes of the one-mini-grid view and of the overview.</summary>
    public float InSize = 1f;
    public float OutSize = 2f;

    private Camera? _camera;

    protected override void Awake() => _camera = Object.GetComponent<Camera>();

    protected override void LateUpdate()
    {
        if (_camera == null || OutSize <= InSize)
            return;
        var t = Math.Clamp((_camera.OrthographicSize - InSize) / (OutSize - InSize), 0f, 1f);
        var p = Object.Position;
        _camera.ViewOffset = t * (BoardCentre - new Vector2(p.X, p.Y));
    }
}

using System.Numerics;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;
using Crossmere.Game.Match;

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

    /// <summary>What the band shows in landscape, where it stands down the right side.</summary>
    public Sprite? SideSprite;
    private Sprite? _topSprite;

    /// <summary>The camera size at which the band shows fully: the one-mini-grid view.</summary>
    public float FullSize = 1f;

    private Camera? _camera;
    private SpriteRenderer? _sprite;
    private float _drawnFor = float.NaN;
    private Vector2 _drawnAt;
    private ScreenLayout _drawnIn;

    protected override void Awake()
    {
        _camera = Object.Parent?.GetComponent<Camera>();
        _sprite = Object.GetComponent<SpriteRenderer>();
        _topSprite = _sprite?.Sprite;
    }

    protected override void Start() => Follow();

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        if (_camera == null || _sprite == null)
            return;
        var size = _camera.OrthographicSize;
        var offset = _camera.ViewOffset;
        var layout = Context.View.Layout;
        if (size == _drawnFor && offset == _drawnAt && layout == _drawnIn)
            return;
        _drawnFor = size;
        _drawnAt = offset;
        _drawnIn = layout;
        if (layout == ScreenLayout.Landscape)
        {
            FollowSide(size, offset);
            return;
        }

        _sprite.Sprite = _topSprite;
        var height = 2f * size * DesignHeight / Crossmere.Engine.UI.Canvas.DesignHeight;
        var width = 2f * size * _camera.Aspect + 0.5f;
        _sprite.Size = new Vector2(width, height);
        // The camera stands 10 units in front of the board: the band lies on the board's plane.
        Object.LocalPosition = new Vector3(offset.X, offset.Y + size - height / 2f, 10f);
        var t = Math.Clamp((size / FullSize - 1f) / 0.6f, 0f, 1f);
        _sprite.Color = Color.White.WithAlpha(1f - t);
        _sprite.Enabled = t < 1f;
    }

    // Landscape: the side panel's column at the right, the whole height, whatever the zoom.
    private void FollowSide(float size, Vector2 offset)
    {
        var view = Context.View.Size;
        var unit = 2f * size / view.Y;
        var width = BoardFrame.SidePanelWidth * unit;
        var height = 2f * size + 0.5f;
        _sprite!.Sprite = SideSprite ?? _topSprite;
        _sprite.Size = new Vector2(width, height);
        Object.LocalPosition = new Vector3(offset.X + _camera!.HalfWidth - width / 2f, offset.Y, 10f);
        _sprite.Color = Color.White;
        _sprite.Enabled = true;
    }
}

/// <summary>
/// Frames the overview: as the board camera zooms out from one mini-grid to the whole board, the
/// view slides from the mini-grid in play to the board's centre, so the overview shows all nine
/// blocks wherever play stands. The camera itself stays where the match puts it.
/// </summary>
public sealed class OverviewFraming : Component
{
    private Camera? _camera;

    protected override void Awake() => _camera = Object.GetComponent<Camera>();

    protected override void LateUpdate()
    {
        if (_camera == null)
            return;
        var view = Context.View;
        var inSize = BoardFrame.CloseSize(view.Layout, view.Size);
        var outSize = BoardFrame.OverviewSize(view.Layout, view.Size);
        var size = _camera.OrthographicSize;
        var t = outSize > inSize ? Math.Clamp((size - inSize) / (outSize - inSize), 0f, 1f) : 0f;
        var p = Object.Position;
        // In landscape the board's area is the view less the side panel: what the camera looks at
        // stands in the middle of that area.
        _camera.ViewOffset = t * (BoardFrame.OverviewCentre(view.Layout) - new Vector2(p.X, p.Y)) + BoardFrame.AreaShift(view.Layout, view.Size, size);
    }
}

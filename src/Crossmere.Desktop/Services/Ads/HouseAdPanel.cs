/*
 * Plays a timed animation in an overlay panel and reports once how it ended. The constructor
 * builds the whole scene up front, with a second set of positions for landscape windows, and then
 * calls Apply to pose it at time zero. After that, Tick adds real seconds to one clock, and Apply
 * derives each animated pose from that clock alone, so no animation keeps progress of its own. The
 * skip button, the back key and the end of the clock all lead to End, which closes the panel
 * before it passes the result to the callback.
 */
using System.Numerics;
using Crossmere.Desktop.Services.Share;
using Crossmere.Engine.Input;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.Services;
using Crossmere.Engine.UI;

namespace Crossmere.Desktop.Services.Ads;

/// <summary>
/// The game's own seven-second advertisement, full window: the title, a mini-grid where three
/// circles pop into a diagonal that a stroke then crosses out, the score it earns and the
/// tagline, over a progress bar. It runs on real time, so it plays on even when game time is
/// stopped. "Skip" can be used after two seconds (the back key skips too), as a rewarded video
/// must be mostly watched to earn its reward.
/// </summary>
internal sealed class HouseAdPanel : IOverlayPanel
{
    public const float LengthSeconds = 7f;
    public const float SkipAfterSeconds = 2f;
    // Keys of the panel's texts.
    public const string Tagline = "video.tagline";
    public const string SkipText = "video.skip";

    private const float Cell = 190f;
    private const float CellGap = 18f;
    private const float GridY = 40f;
    private const float BarWidth = 900f;
    private const float WideGridX = -430f;
    private const float WideGridY = 20f;
    private const float WideTextX = 440f;

    /// <summary>
    /// Seconds at which the three circles start to pop, matched by index to _line, so both need the
    /// same count. The last circle settles at 3.3 (3.0 plus Pop's 0.3), just before the stroke
    /// starts at 3.4.
    /// </summary>
    private static readonly float[] s_popTimes = [1.6f, 2.3f, 3.0f];

    private readonly PanelHost _host;
    private readonly Action<AdResult> _finish;
    private readonly SceneObject _object;
    private readonly TextLabel _title;
    private readonly SceneObject _grid;
    private readonly UiImage _gridCard;
    private readonly List<UiImage> _cells = [];
    /// <summary>
    /// Each symbol is paired with the second at which it starts to pop.
    /// </summary>
    private readonly List<(UiImage Image, float At)> _others = [];
    private readonly List<UiImage> _line = [];
    private readonly UiImage _stroke;
    private readonly TextLabel _score;
    private readonly TextLabel _tagline;
    private readonly TextLabel _players;
    private readonly RectTransform _barFill;
    private readonly PanelButton _skip;
    /// <summary>
    /// Centre of the grid in the current layout. The layout callback rewrites it and Apply reads it
    /// each time, because the score label is a child of the panel rather than of the grid and would
    /// not move along with it.
    /// </summary>
    private Vector2 _gridAt = new(0, GridY);
    private float _time;
    /// <summary>
    /// Once set, Tick and End do nothing more, so the callback cannot run twice.
    /// </summary>
    private bool _ended;

    public HouseAdPanel(PanelHost host, Action<AdResult> finish)
    {
        _host = host;
        _finish = finish;
        var art = host.Art;
        _object = host.Open("Rewarded Video", this);
        _object.AddComponent(new UiImage
        {
            Sprite = PanelArt.VerticalGradient(PanelLook.BackgroundTop, PanelLook.Background),
            Color = Color.White,
            RaycastTarget = true,
        });

        var wide = new LayoutSet();
        var badge = PanelWidgets.Image(_object, "Ad Badge", new Vector2(-425, 880), new Vector2(150, 72), PanelLook.Hex(0x232E62),
            art.RoundedRect(150, 72, 36)).Object;
        PanelWidgets.Label(badge, "Label", host.Say("video.badge"), Vector2.Zero, new Vector2(120, 60), 36f, PanelLook.TextLight);
        Wide(wide, badge, new Vector2(-800, 470));

        _skip = new PanelButton(_object, art, host.Say(SkipText), new Vector2(360, 875), new Vector2(280, 100), PanelLook.Card, PanelLook.TextDark, 40f,
            name: SkipText);
        _skip.OnClick(Skip);
        Wide(wide, _skip.Object, new Vector2(760, 470));

        _title = PanelWidgets.Label(_object, "Title", "Crossmere", new Vector2(0, 600), new Vector2(1000, 180), 140f, PanelLook.TextLight);
        Wide(wide, _title.Object, new Vector2(WideTextX, 300), new Vector2(880, 180));

        _grid = _object.AddChild("Grid");
        _grid.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, GridY), new Vector2(700, 700));
        Wide(wide, _grid, new Vector2(WideGridX, WideGridY));
        // Three cells and two gaps span 606 units; the extra 60 leaves a margin of 30 on each
        // side, so the board is 666 wide.
        var side = 3 * Cell + 2 * CellGap + 60f;
        _gridCard = PanelWidgets.Image(_grid, "Board", Vector2.Zero, new Vector2(side, side), PanelLook.Hex(0x232E62), art.RoundedRect(side, side, 40));
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3; col++)
                _cells.Add(PanelWidgets.Image(_grid, $"Cell {col} {row}", CellCenter(col, row), new Vector2(Cell, Cell), PanelLook.Card,
                    art.RoundedRect(Cell, Cell, 26)));

        // Two opponents' symbols are already down; the circles make the line.
        _others.Add((Symbol(art.Cross, PanelLook.Cross, 2, 0), 1.0f));
        _others.Add((Symbol(art.Triangle, PanelLook.Triangle, 0, 2), 1.15f));
        _others.Add((Symbol(art.Cross, PanelLook.Cross, 1, 2), 1.3f));
        for (var i = 0; i < 3; i++)
            _line.Add(Symbol(art.Ring, PanelLook.Circle, i, i));

        // The distance between the outer cell centres, 2 * 208 * 1.414 = 588, plus 130 so that the
        // stroke runs about 65 past each of them. The start point below is moved 46 left and 46
        // up, which is that same 65 along the diagonal.
        var length = 2 * (Cell + CellGap) * MathF.Sqrt(2f) + 130f;
        var strokeObj = _grid.AddChild("Stroke");
        var start = CellCenter(0, 0) + new Vector2(-46f, 46f);
        // The pivot is the middle of the left edge, so scaling X in Apply draws the stroke
        // outwards from the top left cell, and the turn of -45 degrees points it at the bottom
        // right one.
        strokeObj.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), start, new Vector2(length, 26f), new Vector2(0f, 0.5f));
        strokeObj.LocalEulerAngles = new Vector3(0, 0, -45f);
        _stroke = strokeObj.AddComponent(new UiImage { Sprite = art.RoundedRect(length, 26f, 13f), Color = PanelLook.TextDark, RaycastTarget = false });

        _score = PanelWidgets.Label(_object, "Score", "+1", _gridAt, new Vector2(300, 140), 110f, PanelLook.Hex(0xFFC83D));
        _tagline = PanelWidgets.Label(_object, "Tagline", host.Say(Tagline), new Vector2(0, -430), new Vector2(980, 170), 64f, PanelLook.TextLight);
        _tagline.LineSpacing = 1.05f;
        Wide(wide, _tagline.Object, new Vector2(WideTextX, 40), new Vector2(880, 170));
        _players = PanelWidgets.Label(_object, "Players", host.Say("video.players"), new Vector2(0, -580), new Vector2(980, 70), 40f,
            PanelLook.Hex(0xB4BAD6));
        Wide(wide, _players.Object, new Vector2(WideTextX, -130), new Vector2(880, 70));

        var note = PanelWidgets.Label(_object, "Reward Note", host.Say("video.rewardNote"), new Vector2(0, -800), new Vector2(980, 60), 34f,
            PanelLook.Hex(0xB4BAD6));
        Wide(wide, note.Object, new Vector2(0, -410));
        var track = PanelWidgets.Image(_object, "Bar Track", new Vector2(0, -860), new Vector2(BarWidth, 16), PanelLook.Hex(0x3A4786),
            art.RoundedRect(BarWidth, 16, 8));
        Wide(wide, track.Object, new Vector2(0, -470));
        var fill = _object.AddChild("Bar Fill");
        // Pivoted on its left edge, at the left end of the track, so widening it in Apply fills
        // the bar from left to right.
        _barFill = fill.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(-BarWidth * 0.5f, -860), new Vector2(0, 16), new Vector2(0, 0.5f));
        fill.AddComponent(new UiImage { Color = PanelLook.Accent, RaycastTarget = false });
        Wide(wide, fill, new Vector2(-BarWidth * 0.5f, -470));

        // In a wide window the grid stands left of the title and the tagline; the rising score follows the grid.
        _object.AddComponent(wide.OnApply(layout => _gridAt = layout == ScreenLayout.Landscape ? new Vector2(WideGridX, WideGridY) : new Vector2(0, GridY)));

        // Must come last, as it touches nearly every element built above; it gives the panel its
        // opening pose before the first Tick.
        Apply();
    }

    /// <summary>Real seconds played so far.</summary>
    public float Time => _time;

    public bool CanSkip => _time >= SkipAfterSeconds;

    /// <summary>The skip control (for tests).</summary>
    public Button SkipButton => _skip.Button;

    public void Tick(float realSeconds, InputState input)
    {
        if (_ended)
            return;
        // A negative step counts as zero, so the clock never runs backwards.
        _time += MathF.Max(0f, realSeconds);
        // Tested before the end of the video: a back key in the very frame that reaches the full
        // length still counts as Skipped. Pressed too early, it is ignored and not remembered.
        if (input.BackKeyDown && CanSkip)
        {
            Skip();
            return;
        }

        // The small tolerance lets a sum of frame times that lands just under seven seconds,
        // through float rounding, finish in this frame instead of the next.
        if (_time >= LengthSeconds - 1e-4f)
        {
            End(AdResult.Finished);
            return;
        }

        Apply();
    }

    private void Skip()
    {
        // Checks the time itself, since the button's Interactable flag is only as fresh as the
        // last Apply.
        if (CanSkip)
            End(AdResult.Skipped);
    }

    private void End(AdResult result)
    {
        if (_ended)
            return;
        // Set before the calls below, so that a call back into Tick or End from either of them
        // returns at once. The panel is closed before the callback runs, so a caller that starts
        // another video from it does so after this one is gone.
        _ended = true;
        _host.Close(_object);
        _finish(result);
    }

    private static void Wide(LayoutSet set, SceneObject obj, Vector2 at, Vector2? size = null) =>
        set.Landscape(obj, new Vector2(0.5f), at, size);

    /// <summary>
    /// Offsets from the grid's centre in steps of 208, with row 0 at the top and y pointing up: (0,
    /// 0) gives (-208, 208) and (2, 2) gives (208, -208).
    /// </summary>
    private static Vector2 CellCenter(int col, int row) => new((col - 1) * (Cell + CellGap), (1 - row) * (Cell + CellGap));

    private UiImage Symbol(Sprite sprite, Color color, int col, int row)
    {
        var image = PanelWidgets.Image(_grid, sprite.Name, CellCenter(col, row), new Vector2(Cell * 0.86f, Cell * 0.86f), color, sprite);
        // Hidden until its pop time, when Apply starts to scale it up.
        image.Object.LocalScale = Vector3.Zero;
        return image;
    }

    /// <summary>Sets every element to where it stands at the current time.</summary>
    private void Apply()
    {
        var t = _time;
        var title = Ease(t, 0f, 0.6f);
        _title.Color = PanelLook.TextLight.WithAlpha(title);
        // Grows from 0.7, swings slightly past full size to about 1.03, and settles at 1.
        _title.Object.LocalScale = new Vector3(Scale1(0.7f + 0.3f * OutBack(title)));

        var grid = Ease(t, 0.5f, 1.0f);
        _grid.LocalScale = new Vector3(Scale1(0.88f + 0.12f * OutBack(grid)));
        _gridCard.Color = PanelLook.Hex(0x232E62, grid);
        foreach (var cell in _cells)
            cell.Color = PanelLook.Card.WithAlpha(grid);

        foreach (var (image, at) in _others)
            image.Object.LocalScale = new Vector3(Pop(t - at));
        for (var i = 0; i < _line.Count; i++)
            _line[i].Object.LocalScale = new Vector3(Pop(t - s_popTimes[i]));

        var stroke = Ease(t, 3.4f, 3.8f);
        _stroke.Object.LocalScale = new Vector3(Scale1(stroke), 1f, 1f);
        // Scale1 keeps a sliver of the stroke even at zero progress, so it is made transparent
        // until it starts to grow.
        _stroke.Color = PanelLook.TextDark.WithAlpha(stroke > 0 ? 0.85f : 0f);

        var score = Ease(t, 3.8f, 4.8f);
        // Rises from 60 to 320 units above the grid's centre.
        _score.Object.LocalPosition = new Vector3(_gridAt.X, _gridAt.Y + 60f + 260f * Smooth(score), 0);
        // Fades in over the first fifth and out over the rest: half visible at 3.9 s, full at 4.0,
        // half again at 4.4 and gone at 4.8.
        _score.Color = PanelLook.Hex(0xFFC83D, score <= 0 ? 0 : score < 0.2f ? score / 0.2f : 1f - Smooth((score - 0.2f) / 0.8f));

        _tagline.Color = PanelLook.TextLight.WithAlpha(Ease(t, 4.2f, 4.8f));
        _players.Color = PanelLook.Hex(0xB4BAD6, Ease(t, 5.0f, 5.6f));

        _barFill.SizeDelta = new Vector2(BarWidth * Math.Clamp(t / LengthSeconds, 0f, 1f), 16);

        _skip.Interactable = CanSkip;
        // Rounded up, so the countdown shows 2 during the first second and 1 during the next, and
        // never 0.
        _skip.Text = CanSkip ? _host.Say(SkipText) : _host.Say("video.skipIn", (int)MathF.Ceiling(SkipAfterSeconds - t));
    }

    // A symbol appears a little too large and settles, as placed symbols do in the game.
    private static float Pop(float since)
    {
        // Exactly zero before its time; then up to 1.2 at 0.18 s and back to 1 at 0.3 s. The
        // pieces meet at those values, so the size does not jump.
        if (since <= 0f)
            return 0f;
        if (since < 0.18f)
            return 1.2f * Smooth(since / 0.18f);
        if (since < 0.3f)
            return 1.2f - 0.2f * Smooth((since - 0.18f) / 0.12f);
        return 1f;
    }

    /// <summary>
    /// Linear progress from 0 to 1, held at either end: Ease(3.6, 3.4, 3.8) is 0.5. The two times
    /// must differ, as their difference is the divisor.
    /// </summary>
    private static float Ease(float t, float from, float to) => Math.Clamp((t - from) / (to - from), 0f, 1f);

    /// <summary>
    /// Maps 0 to 0 and 1 to 1 with no slope at either end; expects x within that range.
    /// </summary>
    private static float Smooth(float x) => x * x * (3f - 2f * x);

    private static float OutBack(float x)
    {
        // Sets how far the curve overshoots: with this value it peaks at about 1.1, near x = 0.58,
        // and still gives exactly 0 and 1 at the ends.
        const float c1 = 1.70158f;
        const float c3 = c1 + 1f;
        var m = x - 1f;
        return 1f + c3 * m * m * m + c1 * m * m;
    }

    // A scale of exactly zero would make the rectangle impossible to invert for hit tests.
    private static float Scale1(float s) => MathF.Max(s, 0.0001f);
}

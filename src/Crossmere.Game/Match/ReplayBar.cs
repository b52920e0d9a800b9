using System.Globalization;
using System.Numerics;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;

namespace Crossmere.Game.Match;

/// <summary>
/// The replay's bar: a press or a drag along it shows the move under the pointer, the release
/// jumps there. Its fill and knob show how far the replay has come.
/// </summary>
public sealed class ReplayBar : Selectable, IDragHandler
{
    public MatchReplay? Replay;
    public RectTransform? Fill;
    public RectTransform? Knob;

    /// <summary>The move a press or drag points at; -1 when none is held.</summary>
    public int Pointed { get; private set; } = -1;

    /// <summary>Raised while the pointer moves along the bar with the move it points at.</summary>
    public event Action<int>? PointedChanged;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        Point(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData) => Point(eventData.Position);

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        if (Pointed < 0 || Replay == null)
            return;
        var moves = Pointed;
        Pointed = -1;
        Replay.JumpTo(moves);
    }

    /// <summary>The move at a point of the view (pixels, y down): the bar's width is the whole match.</summary>
    public int MoveAt(Vector2 viewPoint)
    {
        var rect = Object.GetComponent<RectTransform>()!;
        var canvas = Object.GetComponentInParent<Canvas>();
        if (canvas == null || Replay == null || !Matrix3x2.Invert(rect.LocalToCanvas, out var toLocal))
            return 0;
        var local = Vector2.Transform(canvas.GetMapping(Context.View.Size).ToCanvas(viewPoint), toLocal);
        var (min, size) = rect.LocalRect;
        var share = Math.Clamp((local.X - min.X) / Math.Max(size.X, 1f), 0f, 1f);
        return (int)MathF.Round(share * Replay.MoveCount);
    }

    /// <summary>Fill and knob at <paramref name="moves"/> of the match's moves.</summary>
    public void Show(int moves)
    {
        var rect = Object.GetComponent<RectTransform>()!;
        var total = Math.Max(Replay?.MoveCount ?? 1, 1);
        var share = Math.Clamp((float)moves / total, 0f, 1f);
        var width = rect.Size.X;
        if (Fill != null)
            Fill.SizeDelta = Fill.SizeDelta with { X = width * share };
        if (Knob != null)
            Knob.AnchoredPosition = Knob.AnchoredPosition with { X = width * share };
    }

    private void Point(Vector2 viewPoint)
    {
        Pointed = MoveAt(viewPoint);
        Show(Pointed);
        PointedChanged?.Invoke(Pointed);
    }
}

/// <summary>What the replay's controls show: the move counter, play or pause, the speed, the bar.</summary>
public sealed class ReplayView : Component
{
    public MatchReplay? Replay;
    public ReplayBar? Bar;
    public TextLabel? Counter;
    public TextLabel? SpeedLabel;
    public UiImage? PlayIcon;
    public Sprite? PlaySprite;
    public Sprite? PauseSprite;

    private Action? _refresh;
    private Action<int>? _pointed;

    // Made once: a step of the replay formats nothing.
    private string[] _counters = [];
    private static readonly string[] SpeedTexts = [SpeedText(1), SpeedText(2), SpeedText(4)];

    protected override void Start()
    {
        var total = Replay?.MoveCount ?? 0;
        _counters = new string[total + 1];
        for (var i = 0; i <= total; i++)
            _counters[i] = CounterText(i, total);
        _refresh = Refresh;
        _pointed = ShowCounter;
        if (Replay != null)
            Replay.Changed += _refresh;
        if (Bar != null)
            Bar.PointedChanged += _pointed;
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (Replay != null && _refresh != null)
            Replay.Changed -= _refresh;
    }

    /// <summary>"12 / 72": the moves on the board of the match's moves.</summary>
    public static string CounterText(int moves, int total) =>
        moves.ToString(CultureInfo.InvariantCulture) + " / " + total.ToString(CultureInfo.InvariantCulture);

    public static string SpeedText(int speed) => speed.ToString(CultureInfo.InvariantCulture) + "x";

    private void Refresh()
    {
        if (Replay == null)
            return;
        ShowCounter(Replay.Position);
        Bar?.Show(Replay.Position);
        if (SpeedLabel != null)
            SpeedLabel.Text = SpeedTexts[Math.Max(Array.IndexOf(MatchReplay.Speeds, Replay.Speed), 0)];
        if (PlayIcon != null)
            PlayIcon.Sprite = Replay.Playing ? PauseSprite : PlaySprite;
    }

    private void ShowCounter(int moves)
    {
        if (Counter != null && (uint)moves < (uint)_counters.Length)
            Counter.Text = _counters[moves];
    }
}

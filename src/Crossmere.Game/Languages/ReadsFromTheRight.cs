using System.Numerics;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;

namespace Crossmere.Game.Languages;

/// <summary>
/// A row of controls that reads from the right in a right-to-left language: its children swap
/// sides (the icon and the caption to the right, the switch to the left) and swap back when the
/// language changes again. What is inside each child is left as drawn.
/// </summary>
public sealed class ReadsFromTheRight : FollowsLanguage
{
    private readonly List<(RectTransform Rect, Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position)> _leftToRight = [];
    private bool _mirrored;

    protected override void Awake()
    {
        foreach (var child in Object.Children)
            if (child.GetComponent<RectTransform>() is { } rect)
                _leftToRight.Add((rect, rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.AnchoredPosition));
        base.Awake();
    }

    protected override void Apply(Language language)
    {
        if (language.RightToLeft == _mirrored)
            return;
        _mirrored = language.RightToLeft;
        foreach (var (rect, min, max, pivot, position) in _leftToRight)
        {
            rect.AnchorMin = _mirrored ? new Vector2(1 - max.X, min.Y) : min;
            rect.AnchorMax = _mirrored ? new Vector2(1 - min.X, max.Y) : max;
            rect.Pivot = _mirrored ? new Vector2(1 - pivot.X, pivot.Y) : pivot;
            rect.AnchoredPosition = _mirrored ? new Vector2(-position.X, position.Y) : position;
        }
    }
}

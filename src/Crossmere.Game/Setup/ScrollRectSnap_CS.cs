using System.Numerics;
using Crossmere.Engine.Hosting;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;

namespace Crossmere.Game.Setup;

/// <summary>The way the latest drag of the carousel went.</summary>
public enum DraggedDirection
{
    Right = 0,
    Left = 1,
}

/// <summary>
/// The map carousel: a strip of map pictures that a finger drags; when let go it glides until
/// the page nearest the centre sits there, it wraps around endlessly, and it tells the settings
/// object which page is in the centre. The strip, the pictures and the centre mark are
/// centre-anchored children of this object, so their anchored x positions add up to their places.
/// </summary>
public sealed class ScrollRectSnap_CS : Component, ISelfMoving
{
    /// <summary>How far a button may fall behind the centre before it moves to the strip's far end.</summary>
    public const float WrapDistance = 1800f;

    public float LearpSpeed = 20f;
    public float OffsetFromCenter = 200f;
    public RectTransform? panel;
    public RectTransform? center;
    public PlayerNumberScript? scriptNumberPlayer;
    public RectTransform[] bttn = [];
    public float[] distance = [];
    public float[] distReposition = [];
    public bool dragging;
    public int bttnDistance;
    public int minButtonNum;
    public int bttnLength;
    public bool targetNearestCenter = true;
    public DraggedDirection direction;

    protected override void Start()
    {
        bttnLength = bttn.Length;
        distance = new float[bttnLength];
        distReposition = new float[bttnLength];
        if (Object.GetComponent<DragHandler>() is { } strip)
        {
            strip.BeginDrag.AddListener(OnDragDelegate);
            strip.Drag.AddListener(OnDragDelegate);
            strip.EndDrag.AddListener(OnDragDelegate);
        }

        if (bttnLength >= 2)
            bttnDistance = (int)MathF.Abs(bttn[1].AnchoredPosition.X - bttn[0].AnchoredPosition.X);
    }

    protected override void Update()
    {
        if (panel == null || center == null || bttnLength == 0)
            return;
        var centreX = XInCarousel(center);
        for (var i = 0; i < bttnLength; i++)
        {
            var d = centreX - XInCarousel(bttn[i]);
            d += direction == DraggedDirection.Left ? OffsetFromCenter : -OffsetFromCenter;
            distReposition[i] = d;
            distance[i] = MathF.Abs(d);
            if (d > WrapDistance)
                MoveButton(bttn[i], bttnLength * bttnDistance);
            else if (d < -WrapDistance)
                MoveButton(bttn[i], -bttnLength * bttnDistance);
        }

        if (targetNearestCenter)
        {
            var nearest = distance.Min();
            for (var a = 0; a < bttnLength; a++)
            {
                if (distance[a] == nearest && a != minButtonNum)
                {
                    minButtonNum = a;
                    scriptNumberPlayer?.updateMapUI(a, false);
                }
            }
        }

        if (!dragging)
            LerpToBttn(-bttn[minButtonNum].AnchoredPosition.X);
    }

    /// <summary>
    /// One glide step toward the strip position <paramref name="position"/>; unlocks the map
    /// buttons once the strip is within a unit of it.
    /// </summary>
    public void LerpToBttn(float position)
    {
        if (panel == null)
            return;
        var from = panel.AnchoredPosition;
        // A long frame must not overshoot: past a factor of 1 the glide would swing out and grow.
        var t = Math.Clamp(Context.Time.DeltaTime * LearpSpeed, 0f, 1f);
        var x = from.X + (position - from.X) * t;
        if (MathF.Abs(position - x) < 0.2f)
            x = position;
        // The distance left, not the magnitudes: those match mid-glide where the strip crosses zero.
        if (MathF.Abs(position - x) <= 1f && scriptNumberPlayer is { InteractionButtonMap: false } settings)
        {
            settings.InteractionButtonMap = true;
            settings.updateMapUI(minButtonNum, false);
        }

        panel.AnchoredPosition = new Vector2(x, from.Y);
    }

    /// <summary>The strip is still gliding to its page (a window must keep drawing frames for it).</summary>
    public bool IsMoving =>
        !dragging && panel != null && minButtonNum < bttn.Length && bttn.Length > 0
        && panel.AnchoredPosition.X != -bttn[minButtonNum].AnchoredPosition.X;

    public void StartDrag()
    {
        dragging = true;
        targetNearestCenter = true;
    }

    public void EndDrag() => dragging = false;

    /// <summary>Makes page <paramref name="bIndex"/> the target and stops following the nearest page until the next drag.</summary>
    public void GoToButton(int bIndex)
    {
        targetNearestCenter = false;
        minButtonNum = bIndex;
    }

    public void GetDragDirection(Vector2 dragVector) =>
        direction = dragVector.X <= 0 ? DraggedDirection.Left : DraggedDirection.Right;

    public void OnDragDelegate(PointerEventData eventData)
    {
        var moved = eventData.Position - eventData.PressPosition;
        // Screen y grows downward but only x matters; a drag that has not moved counts as left.
        GetDragDirection(moved == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(moved));
    }

    private static void MoveButton(RectTransform button, float by)
    {
        var p = button.AnchoredPosition;
        button.AnchoredPosition = new Vector2(p.X + by, p.Y);
    }

    // The x of a rectangle's pivot in this object's frame: the sum of the anchored x positions up
    // to here (every rectangle of the carousel is centre-anchored and unscaled).
    private float XInCarousel(RectTransform rt)
    {
        var x = 0f;
        for (var o = rt.Object; o != null && o != Object; o = o.Parent)
            if (o.GetComponent<RectTransform>() is { } r)
                x += r.AnchoredPosition.X;
        return x;
    }
}

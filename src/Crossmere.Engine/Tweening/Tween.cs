using System.Numerics;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;

namespace Crossmere.Engine.Tweening;

/// <summary>What a tween animates on its target.</summary>
public enum TweenProperty
{
    LocalPosition,
    Position,
    LocalScale,
    Color,
    OrthographicSize,
    AnchoredPosition,
}

/// <summary>
/// The animation of one value of one target over a duration, on game time. Removed when it ends.
/// <see cref="Complete"/> jumps to the end and runs the completion action; <see cref="Kill"/>
/// stops where it is and runs nothing.
/// </summary>
public sealed class Tween
{
    private readonly TweenManager _manager;
    private readonly Vector4 _start;
    private readonly Vector4 _value;
    private readonly Vector4[]? _path;
    private readonly double _startTime;
    private bool _relative;
    private Action? _onComplete;

    internal Tween(TweenManager manager, object target, SceneObject? owner, TweenProperty property, Vector4 start, Vector4 value,
        Vector4[]? path, float duration, double startTime, Ease ease)
    {
        _manager = manager;
        Target = target;
        Owner = owner;
        Property = property;
        _start = start;
        _value = value;
        _path = path;
        Duration = duration;
        _startTime = startTime;
        Ease = ease;
    }

    /// <summary>The key "complete all tweens of" and "kill all tweens of" look for.</summary>
    public object Target { get; }

    /// <summary>The scene object the tween dies with.</summary>
    public SceneObject? Owner { get; }

    public TweenProperty Property { get; }

    public float Duration { get; }

    public Ease Ease { get; private set; }

    /// <summary>True from creation until it completes or is killed.</summary>
    public bool IsPlaying { get; private set; } = true;

    /// <summary>True once it reached its end (by running out or by <see cref="Complete"/>).</summary>
    public bool IsComplete { get; private set; }

    /// <summary>True for a punch or a shake, which end where they started.</summary>
    public bool IsVibration => _path != null;

    /// <summary>The value it ends on: the target, the start plus the amount when relative, the start for a punch or shake.</summary>
    public Vector4 EndValue => _path != null ? _start : _relative ? _start + _value : _value;

    public Vector4 StartValue => _start;

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>The amount given is added to the value the target had when the tween began.</summary>
    public Tween SetRelative(bool relative = true)
    {
        _relative = relative;
        return this;
    }

    /// <summary>Runs <paramref name="action"/> when the tween completes (not when it is killed).</summary>
    public Tween OnComplete(Action action)
    {
        _onComplete += action;
        return this;
    }

    /// <summary>Jumps to the end value and runs the completion action.</summary>
    public void Complete()
    {
        if (!IsPlaying)
            return;
        if (TargetAlive())
            Write(EndValue);
        IsPlaying = false;
        IsComplete = true;
        _manager.Removed();
        var action = _onComplete;
        _onComplete = null;
        if (action != null)
            _manager.RunCompletion(action, this);
    }

    /// <summary>Stops where it is; the completion action does not run.</summary>
    public void Kill()
    {
        if (!IsPlaying)
            return;
        IsPlaying = false;
        _onComplete = null;
        _manager.Removed();
    }

    /// <summary>The value at linear progress <paramref name="t"/> (0 to 1), eased.</summary>
    public Vector4 Evaluate(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        if (_path == null)
            return Vector4.Lerp(_start, EndValue, Easing.Evaluate(Ease, t));

        // A punch or shake is a path of offsets from the start, walked segment by segment; the
        // easing shapes each segment, and the last point is the start itself.
        var n = _path.Length;
        var scaled = t * n;
        var segment = Math.Min((int)scaled, n - 1);
        var local = Easing.Evaluate(Ease, scaled - segment);
        var from = segment == 0 ? Vector4.Zero : _path[segment - 1];
        return _start + Vector4.Lerp(from, _path[segment], local);
    }

    internal void Step(double now)
    {
        if (!TargetAlive())
        {
            Kill();
            return;
        }

        var elapsed = now - _startTime;
        if (elapsed >= Duration - Timing.GameTime.Tolerance)
        {
            Complete();
            return;
        }

        Write(Evaluate((float)(elapsed / Duration)));
    }

    private bool TargetAlive() =>
        (Owner == null || Owner.IsAlive) && (Target is not Component c || c.IsAlive);

    internal static Vector4 Read(object target, TweenProperty property) => property switch
    {
        TweenProperty.LocalPosition => new Vector4(((SceneObject)target).LocalPosition, 0),
        TweenProperty.Position => new Vector4(((SceneObject)target).Position, 0),
        TweenProperty.LocalScale => new Vector4(((SceneObject)target).LocalScale, 0),
        TweenProperty.Color => ToVector(((IColorTarget)target).Color),
        TweenProperty.OrthographicSize => new Vector4(((IOrthographicSizeTarget)target).OrthographicSize, 0, 0, 0),
        TweenProperty.AnchoredPosition => new Vector4(((IAnchoredPositionTarget)target).AnchoredPosition, 0, 0),
        _ => throw new ArgumentOutOfRangeException(nameof(property)),
    };

    private void Write(Vector4 v)
    {
        switch (Property)
        {
            case TweenProperty.LocalPosition: ((SceneObject)Target).LocalPosition = Xyz(v); break;
            case TweenProperty.Position: ((SceneObject)Target).Position = Xyz(v); break;
            case TweenProperty.LocalScale: ((SceneObject)Target).LocalScale = Xyz(v); break;
            case TweenProperty.Color: ((IColorTarget)Target).Color = new Color(v.X, v.Y, v.Z, v.W); break;
            case TweenProperty.OrthographicSize: ((IOrthographicSizeTarget)Target).OrthographicSize = v.X; break;
            case TweenProperty.AnchoredPosition: ((IAnchoredPositionTarget)Target).AnchoredPosition = new Vector2(v.X, v.Y); break;
        }
    }

    internal static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);

    private static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);
}

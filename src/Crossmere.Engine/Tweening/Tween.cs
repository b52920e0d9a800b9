using System.Numerics;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.Timing;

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
/// stops where it is and runs nothing. A small handle: the tween's state is pooled by its manager,
/// so once a tween has ended and its state serves a new tween, the old handle reads as ended and
/// does nothing.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenState? _state;
    private readonly int _generation;

    internal Tween(TweenState state)
    {
        _state = state;
        _generation = state.Generation;
    }

    private TweenState? Current => _state != null && _state.Generation == _generation ? _state : null;

    /// <summary>True from creation until it completes or is killed.</summary>
    public bool IsPlaying => Current is { IsPlaying: true };

    /// <summary>True once it reached its end (by running out or by <see cref="Complete"/>), until its state serves another tween.</summary>
    public bool IsComplete => Current is { IsComplete: true };

    /// <summary>The key "complete all tweens of" and "kill all tweens of" look for; null once the handle is out of date.</summary>
    public object? Target => Current?.Target;

    public float Duration => Current?.Duration ?? 0f;

    public Ease Ease => Current?.Ease ?? Easing.Default;

    /// <summary>True for a punch or a shake, which end where they started.</summary>
    public bool IsVibration => Current?.IsVibration ?? false;

    public Tween SetEase(Ease ease)
    {
        if (Current is { IsPlaying: true } state)
            state.Ease = ease;
        return this;
    }

    /// <summary>The amount given is added to the value the target had when the tween began.</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (Current is { IsPlaying: true } state)
            state.Relative = relative;
        return this;
    }

    /// <summary>Runs <paramref name="action"/> when the tween completes (not when it is killed).</summary>
    public Tween OnComplete(Action action)
    {
        if (Current is { IsPlaying: true } state)
            state.AddCompletion(action);
        return this;
    }

    /// <summary>Jumps to the end value and runs the completion action.</summary>
    public void Complete() => Current?.Complete();

    /// <summary>Stops where it is; the completion action does not run.</summary>
    public void Kill() => Current?.Kill();

    /// <summary>The value at linear progress <paramref name="t"/> (0 to 1), eased; zero once the handle is out of date.</summary>
    public Vector4 Evaluate(float t) => Current?.Evaluate(t) ?? Vector4.Zero;

    public bool Equals(Tween other) => ReferenceEquals(_state, other._state) && _generation == other._generation;

    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_state, _generation);

    public static bool operator ==(Tween left, Tween right) => left.Equals(right);

    public static bool operator !=(Tween left, Tween right) => !left.Equals(right);
}

/// <summary>One tween's state; the manager reuses it for a later tween once this one has ended.</summary>
internal sealed class TweenState : IPooledState
{
    private readonly TweenManager _manager;
    private Vector4 _start;
    private Vector4 _value;
    // Room for the swings of a usual punch or shake (ten a second for a second or so) from the
    // start: whichever pooled state a vibration lands on then needs no buffer in play.
    private const int PathRoomAtStart = 16;

    private Vector4[] _path = new Vector4[PathRoomAtStart];
    private int _pathLength;
    private double _startTime;
    private Action? _onComplete;

    internal TweenState(TweenManager manager) => _manager = manager;

    /// <summary>Counts the tweens this state has served; a handle of an earlier one is out of date.</summary>
    public int Generation { get; private set; }

    public object Target { get; private set; } = null!;

    public SceneObject? Owner { get; private set; }

    public TweenProperty Property { get; private set; }

    public float Duration { get; private set; }

    public Ease Ease { get; set; }

    public bool Relative { get; set; }

    public bool IsPlaying { get; private set; }

    bool IPooledState.InUse => IsPlaying;

    public bool IsComplete { get; private set; }

    public bool IsVibration => _pathLength > 0;

    /// <summary>The value it ends on: the target, the start plus the amount when relative, the start for a punch or shake.</summary>
    public Vector4 EndValue => IsVibration ? _start : Relative ? _start + _value : _value;

    /// <summary>Makes this state a new tween. A punch or shake then fills <see cref="PathBuffer"/>.</summary>
    public void Begin(object target, SceneObject? owner, TweenProperty property, Vector4 start, Vector4 value,
        int pathLength, float duration, double startTime)
    {
        Generation++;
        Target = target;
        Owner = owner;
        Property = property;
        _start = start;
        _value = value;
        _pathLength = pathLength;
        if (_path.Length < pathLength)
            _path = new Vector4[Math.Max(pathLength, _path.Length * 2)];
        Array.Clear(_path, 0, pathLength);
        Duration = duration;
        _startTime = startTime;
        Ease = Easing.Default;
        Relative = false;
        IsPlaying = true;
        IsComplete = false;
        _onComplete = null;
    }

    /// <summary>The punch or shake offsets of the tween begun last, <c>pathLength</c> long.</summary>
    public Span<Vector4> PathBuffer => _path.AsSpan(0, _pathLength);

    /// <summary>Lets the targets go while the state waits in the pool.</summary>
    public void Release()
    {
        Target = null!;
        Owner = null;
        _onComplete = null;
    }

    public void AddCompletion(Action action) => _onComplete += action;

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
            _manager.RunCompletion(action, Target);
    }

    public void Kill()
    {
        if (!IsPlaying)
            return;
        IsPlaying = false;
        _onComplete = null;
        _manager.Removed();
    }

    public Vector4 Evaluate(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        if (!IsVibration)
            return Vector4.Lerp(_start, EndValue, Easing.Evaluate(Ease, t));

        // A punch or shake is a path of offsets from the start, walked segment by segment; the
        // easing shapes each segment, and the last point is the start itself.
        var n = _pathLength;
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

using System.Numerics;

namespace Crossmere.Engine.Rendering;

/// <summary>One key of an animated value.</summary>
public readonly record struct Keyframe<T>(float Time, T Value);

/// <summary>
/// A named look as data: keyframed scale, rotation (degrees about z) and tint, and a run of
/// sprite frames, sampled on game time. Values between keys are interpolated linearly (or with
/// an ease in and out when <see cref="Smooth"/> is set); before the first key the first value
/// holds, after the last the last one does.
/// </summary>
public sealed class AnimationLook
{
    private readonly List<Keyframe<Vector2>> _scale = [];
    private readonly List<Keyframe<float>> _rotation = [];
    private readonly List<Keyframe<Color>> _tint = [];
    private readonly List<Keyframe<Sprite>> _frames = [];
    private float _duration;

    public AnimationLook(string name, bool loop = true)
    {
        Name = name;
        Loop = loop;
    }

    public string Name { get; }

    public bool Loop { get; set; }

    /// <summary>Ease in and out between keys instead of straight lines.</summary>
    public bool Smooth { get; set; }

    /// <summary>Length of one cycle: the last key's time unless set longer.</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = Math.Max(value, 0f);
    }

    public IReadOnlyList<Keyframe<Vector2>> ScaleKeys => _scale;
    public IReadOnlyList<Keyframe<float>> RotationKeys => _rotation;
    public IReadOnlyList<Keyframe<Color>> TintKeys => _tint;
    public IReadOnlyList<Keyframe<Sprite>> SpriteFrames => _frames;

    public AnimationLook Scale(float time, Vector2 value) => Insert(_scale, time, value);
    public AnimationLook Scale(float time, float uniform) => Insert(_scale, time, new Vector2(uniform));
    public AnimationLook Rotation(float time, float degrees) => Insert(_rotation, time, degrees);
    public AnimationLook Tint(float time, Color value) => Insert(_tint, time, value);

    /// <summary>From <paramref name="time"/> on, the sprite drawn is <paramref name="sprite"/>.</summary>
    public AnimationLook Frame(float time, Sprite sprite) => Insert(_frames, time, sprite);

    private AnimationLook Insert<T>(List<Keyframe<T>> keys, float time, T value)
    {
        if (!float.IsFinite(time) || time < 0)
            throw new ArgumentOutOfRangeException(nameof(time), "a key needs a time of 0 or more");
        var i = keys.Count;
        while (i > 0 && keys[i - 1].Time > time)
            i--;
        keys.Insert(i, new Keyframe<T>(time, value));
        _duration = Math.Max(_duration, time);
        return this;
    }

    /// <summary>Time within the cycle for <paramref name="elapsed"/> seconds of playing.</summary>
    public float LocalTime(float elapsed)
    {
        if (_duration <= 0)
            return 0;
        if (!Loop)
            return Math.Clamp(elapsed, 0, _duration);
        var t = elapsed % _duration;
        return t < 0 ? t + _duration : t;
    }

    public bool IsFinished(float elapsed) => !Loop && elapsed >= _duration;

    public bool HasScale => _scale.Count > 0;
    public bool HasRotation => _rotation.Count > 0;
    public bool HasTint => _tint.Count > 0;
    public bool HasFrames => _frames.Count > 0;

    public Vector2 SampleScale(float t)
    {
        var (a, b, f) = Find(_scale, t);
        return Vector2.Lerp(_scale[a].Value, _scale[b].Value, f);
    }

    public float SampleRotation(float t)
    {
        var (a, b, f) = Find(_rotation, t);
        return _rotation[a].Value + (_rotation[b].Value - _rotation[a].Value) * f;
    }

    public Color SampleTint(float t)
    {
        var (a, b, f) = Find(_tint, t);
        return Color.Lerp(_tint[a].Value, _tint[b].Value, f);
    }

    public Sprite SampleFrame(float t)
    {
        var i = 0;
        while (i + 1 < _frames.Count && _frames[i + 1].Time <= t)
            i++;
        return _frames[i].Value;
    }

    private (int A, int B, float F) Find<T>(List<Keyframe<T>> keys, float t)
    {
        if (keys.Count == 1 || t <= keys[0].Time)
            return (0, 0, 0);
        for (var i = 1; i < keys.Count; i++)
        {
            if (t < keys[i].Time)
            {
                var span = keys[i].Time - keys[i - 1].Time;
                var f = span <= 0 ? 1 : (t - keys[i - 1].Time) / span;
                if (Smooth)
                    f = f * f * (3 - 2 * f);
                return (i - 1, i, f);
            }
        }

        return (keys.Count - 1, keys.Count - 1, 0);
    }

    public override string ToString() => Name;
}

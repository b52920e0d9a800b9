using System.Numerics;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.Timing;

namespace Crossmere.Engine.Tweening;

/// <summary>
/// Every running tween, advanced once per frame on game time. One generic core for all properties,
/// keyed on the target object, so completing or killing "all tweens of this target" is one call.
/// A tween starts from the value its target has when it is created. Ended tweens' states are
/// kept for the next tweens, so starting one in play allocates nothing.
/// </summary>
public sealed class TweenManager
{
    private readonly GameContext _context;
    private readonly List<TweenState> _tweens = new(64);
    private readonly Stack<TweenState> _pool = new(64);
    private int _removed;
    private bool _walking;

    // Enough states for the busiest moments of a match, made up front so that even the first of
    // them allocates nothing in play.
    private const int PooledAtStart = 48;

    internal TweenManager(GameContext context)
    {
        _context = context;
        for (var i = 0; i < PooledAtStart; i++)
            _pool.Push(new TweenState(this));
    }

    /// <summary>A tween moved (or ended, its completion action run) in this frame's step.</summary>
    public bool ActedThisFrame { get; private set; }

    /// <summary>Tweens still playing.</summary>
    public int Count => _tweens.Count - _removed;

    /// <summary>A tween of <paramref name="property"/> of <paramref name="target"/> to <paramref name="end"/>.</summary>
    public Tween To(object target, TweenProperty property, Vector4 end, float duration, SceneObject? owner = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        owner ??= OwnerOf(target);
        var state = Rent();
        state.Begin(target, owner, property, TweenState.Read(target, property), end, 0, Math.Max(0f, duration), _context.Time.Time);
        return Add(state);
    }

    /// <summary>
    /// A punch of the local scale: it springs out by <paramref name="punch"/>, swings back past the
    /// start by up to <paramref name="elasticity"/> (0 to 1) of the amplitude, and settles exactly
    /// on the start value. <paramref name="vibrato"/> is swings per second, as in the common
    /// tweening libraries: vibrato × duration swings in all (at least two).
    /// </summary>
    public Tween PunchScale(SceneObject target, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var state = BeginVibration(target, duration, vibrato);
        PunchPath(state.PathBuffer, punch, Math.Clamp(elasticity, 0f, 1f));
        return Add(state);
    }

    /// <summary>
    /// A shake of the local scale: random offsets up to <paramref name="strength"/> per axis,
    /// vibrato × duration of them, each turning from the previous direction by up to
    /// <paramref name="randomness"/> degrees off straight back; fading out to zero when
    /// <paramref name="fadeOut"/>. It ends exactly on the start value.
    /// </summary>
    public Tween ShakeScale(SceneObject target, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        var state = BeginVibration(target, duration, vibrato);
        ShakePath(state.PathBuffer, strength, randomness, fadeOut);
        return Add(state);
    }

    private TweenState BeginVibration(SceneObject target, float duration, int vibrato)
    {
        var state = Rent();
        state.Begin(target, target, TweenProperty.LocalScale, TweenState.Read(target, TweenProperty.LocalScale), Vector4.Zero,
            Swings(duration, vibrato), Math.Max(0f, duration), _context.Time.Time);
        return state;
    }

    /// <summary>Brings every playing tween of the target to its end and runs their completion actions.</summary>
    public int Complete(object target)
    {
        var n = 0;
        var count = _tweens.Count; // tweens a completion action starts are not completed here
        var outer = _walking;
        _walking = true;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var t = _tweens[i];
                if (t.IsPlaying && ReferenceEquals(t.Target, target))
                {
                    t.Complete();
                    n++;
                }
            }
        }
        finally
        {
            _walking = outer;
        }

        return n;
    }

    /// <summary>Stops every playing tween of the target where it is (or at its end when <paramref name="complete"/>).</summary>
    public int Kill(object target, bool complete = false)
    {
        if (complete)
            return Complete(target);
        var n = 0;
        foreach (var t in _tweens)
        {
            if (t.IsPlaying && ReferenceEquals(t.Target, target))
            {
                t.Kill();
                n++;
            }
        }

        return n;
    }

    public bool IsTweening(object target)
    {
        foreach (var t in _tweens)
            if (t.IsPlaying && ReferenceEquals(t.Target, target))
                return true;
        return false;
    }

    /// <summary>The frame's tween step.</summary>
    internal void Tick()
    {
        var now = _context.Time.Time;
        var count = _tweens.Count; // tweens started by completion actions begin next frame
        ActedThisFrame = Count > 0;
        var outer = _walking;
        _walking = true;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var t = _tweens[i];
                if (t.IsPlaying)
                    t.Step(now);
            }
        }
        finally
        {
            _walking = outer;
        }

        Compact();
    }

    // Ended tweens leave the list in order and their states go back to the pool. Never while the
    // tween step or a completion walks the list: a completion action that starts tweens must not shift it.
    private void Compact()
    {
        if (_removed == 0 || _walking)
            return;
        PooledStates.Sweep(_tweens, _pool);
        _removed = 0;
    }

    private TweenState Rent() => _pool.Count > 0 ? _pool.Pop() : new TweenState(this);

    private Tween Add(TweenState state)
    {
        if (_removed > _tweens.Count / 2 && _removed > 16)
            Compact();
        _tweens.Add(state);
        return new Tween(state);
    }

    internal void Removed() => _removed++;

    internal void RunCompletion(Action action, object target)
    {
        try
        {
            action();
        }
        catch (Exception e) when (_context.Handle(e, target as Component, "tween completion"))
        {
        }
    }

    private static SceneObject? OwnerOf(object target) => target switch
    {
        SceneObject o => o,
        Component c => c.Object,
        _ => null,
    };

    // ---- punch and shake paths ----

    private static int Swings(float duration, int vibrato) => Math.Max(2, (int)(Math.Max(0, vibrato) * duration));

    private static void PunchPath(Span<Vector4> path, Vector3 punch, float elasticity)
    {
        var n = path.Length;
        var magnitude = punch.Length();
        var direction = magnitude > 0 ? punch / magnitude : Vector3.Zero;
        for (var i = 0; i < n - 1; i++)
        {
            var amplitude = magnitude * (n - 1 - i) / (n - 1);
            var v = i == 0 ? punch
                : i % 2 == 1 ? -direction * amplitude * elasticity
                : direction * amplitude;
            path[i] = new Vector4(v, 0);
        }

        // the last point stays zero: at rest on the start value
    }

    private void ShakePath(Span<Vector4> path, Vector3 strength, float randomness, bool fadeOut)
    {
        var n = path.Length;
        var direction = RandomUnit();
        for (var i = 0; i < n - 1; i++)
        {
            if (i > 0)
                direction = Turn(-direction, randomness);
            var decay = fadeOut ? (float)(n - 1 - i) / (n - 1) : 1f;
            path[i] = new Vector4(direction * strength * decay, 0);
        }
    }

    private Vector3 RandomUnit()
    {
        var random = _context.Random;
        var z = random.Value() * 2f - 1f;
        var angle = random.Value() * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
    }

    private Vector3 Turn(Vector3 direction, float maxDegrees)
    {
        var axis = Vector3.Cross(direction, RandomUnit());
        if (axis.LengthSquared() < 1e-6f)
            axis = Vector3.Cross(direction, MathF.Abs(direction.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
        axis = Vector3.Normalize(axis);
        var degrees = (_context.Random.Value() * 2f - 1f) * maxDegrees;
        var turned = Vector3.Transform(direction, Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180f));
        return turned.LengthSquared() > 0 ? Vector3.Normalize(turned) : direction;
    }
}

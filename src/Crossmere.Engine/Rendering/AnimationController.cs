using Crossmere.Engine.Scenes;

namespace Crossmere.Engine.Rendering;

/// <summary>
/// Plays one look at a time on the sprite of its object: the look's scale, rotation and tint are
/// applied on top of the object's placement and the sprite's own colour, so tweens and the
/// game's tint stay in charge of those.
/// </summary>
public sealed class AnimationController : Component
{
    private readonly Dictionary<string, AnimationLook> _looks = new(StringComparer.Ordinal);
    private SpriteRenderer? _target;

    /// <summary>The look being played, or null.</summary>
    public AnimationLook? Look { get; private set; }

    /// <summary>Name of the look being played; empty when none.</summary>
    public string CurrentState => Look?.Name ?? "";

    /// <summary>Seconds of game time since the look started.</summary>
    public float Elapsed { get; private set; }

    public float Speed { get; set; } = 1f;

    public bool IsPlaying => Look != null && !Look.IsFinished(Elapsed);

    public IReadOnlyDictionary<string, AnimationLook> Looks => _looks;

    public AnimationController AddLook(AnimationLook look)
    {
        _looks[look.Name] = look;
        return this;
    }

    /// <summary>Starts the named look from its beginning.</summary>
    public void Play(string name)
    {
        if (!_looks.TryGetValue(name, out var look))
            throw new KeyNotFoundException($"'{Object?.Name}' has no look named '{name}'.");
        Play(look);
    }

    /// <summary>Starts <paramref name="look"/> from its beginning (and remembers it by name).</summary>
    public void Play(AnimationLook look)
    {
        ArgumentNullException.ThrowIfNull(look);
        _looks.TryAdd(look.Name, look);
        Look = look;
        Elapsed = 0;
        Target?.ResetLook();
        Apply();
    }

    /// <summary>Stops the look and puts the sprite back to its plain self.</summary>
    public void Stop()
    {
        Look = null;
        Elapsed = 0;
        Target?.ResetLook();
    }

    /// <summary>Moves the look on by <paramref name="seconds"/> of game time and applies it.</summary>
    public void Advance(float seconds)
    {
        if (Look == null)
            return;
        Elapsed += seconds * Speed;
        Apply();
    }

    protected internal override void Update() => Advance(Context.Time.DeltaTime);

    private SpriteRenderer? Target => _target is { IsAlive: true } ? _target : _target = Object?.GetComponent<SpriteRenderer>();

    private void Apply()
    {
        var look = Look;
        var target = Target;
        if (look == null || target == null)
            return;
        var t = look.LocalTime(Elapsed);
        if (look.HasScale)
            target.LookScale = look.SampleScale(t);
        if (look.HasRotation)
            target.LookRotation = look.SampleRotation(t);
        if (look.HasTint)
            target.LookTint = look.SampleTint(t);
        if (look.HasFrames)
            target.LookSprite = look.SampleFrame(t);
    }
}

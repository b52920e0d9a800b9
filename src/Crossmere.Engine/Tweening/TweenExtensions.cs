/*
 * Lets a scene object or component start, complete or kill tweens without reaching for the
 * manager. Each starter finds the TweenManager through its target, packs the end value into a
 * Vector4 and returns the handle for chaining. Completing and killing match by target reference,
 * so a call on a scene object leaves its components' tweens running. Starting outside a loaded
 * scene throws, while completing or killing there returns 0.
 */
using System.Numerics;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;

namespace Crossmere.Engine.Tweening;

/// <summary>The tween entry points components use: <c>obj.TweenLocalPosition(to, 0.3f).SetEase(Ease.Linear)</c>.</summary>
public static class TweenExtensions
{
    /// <summary>
    /// The start value is read now, but the first write waits for the manager's next step, even at
    /// duration zero.
    /// </summary>
    public static Tween TweenLocalPosition(this SceneObject obj, Vector3 to, float duration) =>
        Tweens(obj).To(obj, TweenProperty.LocalPosition, new Vector4(to, 0), duration);

    /// <summary>
    /// Starting a second tween of the same property does not end the first: both write each frame,
    /// and the later-started one wins.
    /// </summary>
    public static Tween TweenPosition(this SceneObject obj, Vector3 to, float duration) =>
        Tweens(obj).To(obj, TweenProperty.Position, new Vector4(to, 0), duration);

    public static Tween TweenScale(this SceneObject obj, Vector3 to, float duration) =>
        Tweens(obj).To(obj, TweenProperty.LocalScale, new Vector4(to, 0), duration);

    /// <summary>
    /// Swings number vibrato × duration, truncated, at least two. With 10 and 0.5 s there are five
    /// points: punch, −0.75, +0.5 and −0.25 of it (negatives scaled by elasticity), then zero.
    /// </summary>
    public static Tween PunchScale(this SceneObject obj, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens(obj).PunchScale(obj, punch, duration, vibrato, elasticity);

    public static Tween ShakeScale(this SceneObject obj, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tweens(obj).ShakeScale(obj, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>
    /// A zero component in strength keeps that axis still.
    /// </summary>
    public static Tween ShakeScale(this SceneObject obj, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tweens(obj).ShakeScale(obj, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>
    /// Alpha travels in W, so it is animated too.
    /// </summary>
    public static Tween TweenColor(this IColorTarget target, Color to, float duration) =>
        Tweens(target).To(target, TweenProperty.Color, TweenState.ToVector(to), duration);

    public static Tween TweenOrthographicSize(this IOrthographicSizeTarget target, float to, float duration) =>
        Tweens(target).To(target, TweenProperty.OrthographicSize, new Vector4(to, 0, 0, 0), duration);

    public static Tween TweenAnchoredPosition(this IAnchoredPositionTarget target, Vector2 to, float duration) =>
        Tweens(target).To(target, TweenProperty.AnchoredPosition, new Vector4(to, 0, 0), duration);

    /// <summary>Brings every tween of this object (position, scale, punch, shake) to its end, running completion actions.</summary>
    public static int CompleteTweens(this SceneObject obj) => obj.Scene?.Context?.Tweens.Complete(obj) ?? 0;

    /// <summary>Stops every tween of this object where it is; no completion action runs.</summary>
    public static int KillTweens(this SceneObject obj) => obj.Scene?.Context?.Tweens.Kill(obj) ?? 0;

    /// <summary>Brings every tween of this component (colour, size, placement) to its end.</summary>
    public static int CompleteTweens(this Component target) => target.Object?.Scene?.Context?.Tweens.Complete(target) ?? 0;

    /// <summary>Stops every tween of this component where it is.</summary>
    public static int KillTweens(this Component target) => target.Object?.Scene?.Context?.Tweens.Kill(target) ?? 0;

    private static TweenManager Tweens(SceneObject obj) =>
        obj.Scene?.Context?.Tweens ?? throw new InvalidOperationException($"'{obj.Name}' is not in a loaded scene; it cannot be tweened.");

    /// <summary>
    /// Serves targets typed as interfaces. The SceneObject arm binds to the overload above, so it
    /// does not recurse; null falls through to the exception.
    /// </summary>
    private static TweenManager Tweens(object target) => target switch
    {
        Component c => c.Context.Tweens,
        SceneObject o => Tweens(o),
        _ => throw new ArgumentException("Only a component or a scene object can be tweened this way; use Context.Tweens.To for others.", nameof(target)),
    };
}

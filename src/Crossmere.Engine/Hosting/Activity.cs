using Crossmere.Engine.Audio;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.Tweening;
using Crossmere.Engine.UI;

namespace Crossmere.Engine.Hosting;

/// <summary>A component that moves something by itself in its own update, with no tween or sequence behind it (a glide).</summary>
public interface ISelfMoving
{
    /// <summary>It will move on in the next frame without the player doing anything.</summary>
    bool IsMoving { get; }
}

/// <summary>
/// A component that counts game time down in its own update (a retry, a pause) rather than
/// through a delayed call: it tells the host when its next step is due, so a sleeping window
/// wakes for it.
/// </summary>
public interface IWaitsForTime
{
    /// <summary>Game seconds until its update next has something to do; infinite when nothing is due.</summary>
    double GameSecondsUntilDue { get; }
}

/// <summary>
/// When the next frame could look different from this one without the player doing anything:
/// a window host sleeps until then (or the next event), so a board left open costs no CPU and
/// yet everything scheduled happens on time. Cheap and allocation-free, so it can be asked every frame.
/// </summary>
public static class Activity
{
    /// <summary>True when the very next frame has something to do by itself.</summary>
    public static bool AnythingMoving(GameContext context) => SecondsUntilDue(context) <= 0;

    /// <summary>
    /// Real seconds until something is due by itself: 0 while a tween runs or just after timed work
    /// ran (its effects are read in the next frame), while injected input waits for the next frame,
    /// a scene load or a
    /// destruction waits for the frame's end, a component has yet to start, a sequence waits a
    /// frame or on a condition, an animation look plays, a one-shot sound plays, a text input shows
    /// its blinking caret or a component glides something (<see cref="ISelfMoving"/>); else the
    /// time until the next timed wait of a sequence, delayed call or <see cref="IWaitsForTime"/>
    /// ends; infinite when nothing at all is due.
    /// </summary>
    public static double SecondsUntilDue(GameContext context)
    {
        // What the frame's timed work changed is read by the next frame's updates: that frame runs too.
        if (context.Tweens.Count > 0 || context.Tweens.ActedThisFrame || context.Scheduler.ActedThisFrame || context.Scenes.ChangesPending
            || context.Input.InjectionPending)
            return 0;
        var due = context.Scheduler.SecondsUntilDue();
        if (due <= 0)
            return 0;
        var order = context.Scenes.UpdateOrder();
        for (var i = 0; i < order.Count; i++)
        {
            var c = order[i];
            if (c.HooksEnabled && !c.Started)
                return 0;
            switch (c)
            {
                case AnimationController { IsActive: true, IsPlaying: true }:
                case TextInput { IsActive: true, IsFocused: true }:
                // A looped clip plays for ever; whether it needs frames is the audio device's business.
                case AudioSource { IsActive: true, IsPlaying: true, Loop: false }:
                    return 0;
                case ISelfMoving { IsMoving: true } when c.IsActive:
                    return 0;
                case IWaitsForTime timed when c.IsActive:
                    due = Math.Min(due, context.Time.RealSecondsUntil(context.Time.Time + timed.GameSecondsUntilDue));
                    if (due <= 0)
                        return 0;
                    break;
            }
        }

        return due;
    }
}

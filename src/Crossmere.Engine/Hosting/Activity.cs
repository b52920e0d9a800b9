using Crossmere.Engine.Audio;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.UI;

namespace Crossmere.Engine.Hosting;

/// <summary>A component that moves something by itself in its own update, with no tween or sequence behind it (a glide).</summary>
public interface ISelfMoving
{
    /// <summary>It will move on in the next frame without the player doing anything.</summary>
    bool IsMoving { get; }
}

/// <summary>
/// Whether the next frame could look different from this one without the player doing anything:
/// a window host sleeps until the next event while nothing moves, so a board left open costs no
/// CPU. Cheap and allocation-free, so it can be asked every frame.
/// </summary>
public static class Activity
{
    /// <summary>
    /// True while a tween runs, a timed sequence waits, a delayed call is pending, an animation
    /// look plays, a one-shot sound plays, a text input shows its blinking caret or a component
    /// glides something by itself (<see cref="ISelfMoving"/>).
    /// </summary>
    public static bool AnythingMoving(GameContext context)
    {
        if (context.Tweens.Count > 0 || context.Scheduler.RunningSequences > 0 || context.Scheduler.PendingCalls > 0)
            return true;
        var order = context.Scenes.UpdateOrder();
        for (var i = 0; i < order.Count; i++)
        {
            switch (order[i])
            {
                case AnimationController { IsActive: true, IsPlaying: true }:
                case TextInput { IsActive: true, IsFocused: true }:
                // A looped clip plays for ever; whether it needs frames is the audio device's business.
                case AudioSource { IsActive: true, IsPlaying: true, Loop: false }:
                    return true;
                case ISelfMoving { IsMoving: true } when order[i].IsActive:
                    return true;
            }
        }

        return false;
    }
}

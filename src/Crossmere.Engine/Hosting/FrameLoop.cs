using Crossmere.Engine.Input;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.Timing;
using Crossmere.Engine.Tweening;
using Crossmere.Engine.UI;

namespace Crossmere.Engine.Hosting;

/// <summary>
/// One frame, in the one order the whole game relies on:
/// 1. input is read; 2. components not yet started start, in scene order; 3. every active
/// component updates, in scene order; 4. timed sequences resume and due delayed calls run;
/// 5. tweens advance and run their completion actions; 6. the after-frame step of components
/// runs; 7. the frame is drawn; 8. destroyed objects go and a requested scene load takes effect.
/// </summary>
public sealed class FrameLoop(GameContext context, IInputSource? input = null, IFrameDrawer? renderer = null)
{
    private double _lastClock = context.Clock.ElapsedSeconds;

    public GameContext Context { get; } = context;

    public IInputSource? InputSource { get; set; } = input;

    /// <summary>Null in a headless run: nothing is drawn.</summary>
    public IFrameDrawer? Renderer { get; set; } = renderer;

    /// <summary>
    /// Runs one frame. Its length is <paramref name="frameSeconds"/> when given; otherwise 1/60 s in
    /// fixed-step mode, else the time the clock moved since the previous frame (capped).
    /// </summary>
    /// <summary>
    /// Runs the frame that follows a sleep of at most <paramref name="plannedSeconds"/>: the time
    /// really slept counts, uncapped, so a call or a wait the sleep was timed for is due in this
    /// frame. After an endless sleep (nothing was due) the frame is an ordinary one of 1/60 s.
    /// </summary>
    public void RunFrameAfterSleep(double plannedSeconds)
    {
        if (!double.IsFinite(plannedSeconds) || Context.Time.FixedStep)
        {
            RunFrame(GameTime.FixedStepSeconds);
            return;
        }

        var slept = Context.Clock.ElapsedSeconds - _lastClock;
        RunFrame(Math.Clamp(slept, GameTime.FixedStepSeconds, plannedSeconds + Context.Time.MaximumDeltaTime));
    }

    public void RunFrame(double? frameSeconds = null)
    {
        var time = Context.Time;
        var now = Context.Clock.ElapsedSeconds;
        var measured = Math.Clamp(now - _lastClock, 0, time.MaximumDeltaTime);
        _lastClock = now;
        time.Advance(frameSeconds ?? (time.FixedStep ? GameTime.FixedStepSeconds : measured));

        var scenes = Context.Scenes;
        scenes.InFrame = true;
        try
        {
            Context.View.Refresh(scenes.Loaded, Context.Ui);
            Context.Input.BeginFrame();
            InputSource?.ReadFrame(Context.Input);

            Walk(Step.Start, scenes.UpdateOrder());
            ProcessUi(scenes);
            Walk(Step.Update, scenes.UpdateOrder());
            Context.Scheduler.Tick();
            Context.Tweens.Tick();
            Walk(Step.LateUpdate, scenes.UpdateOrder());
            Renderer?.Draw(Context);
        }
        finally
        {
            scenes.EndFrame();
        }
    }

    // The pointer reaches the controls at the head of the update step, so a click's actions run
    // with every component started and before the components' own updates.
    private void ProcessUi(SceneManager scenes)
    {
        try
        {
            Context.Ui.Process(Context.Input, scenes.Loaded, Context.Time.UnscaledDeltaTime);
        }
        catch (Exception e) when (Context.Handle(e, null, "UI events"))
        {
        }
    }

    private enum Step
    {
        Start,
        Update,
        LateUpdate,
    }

    // The list is the scene order as it stood when the step began; objects added during the step
    // are not in it (they have not started yet), and destroyed ones are only marked until step 8.
    private void Walk(Step step, List<Component> order)
    {
        for (var i = 0; i < order.Count; i++)
        {
            var c = order[i];
            if (!c.HooksEnabled)
                continue;
            try
            {
                switch (step)
                {
                    case Step.Start when !c.Started:
                        c.Started = true;
                        c.Start();
                        break;
                    case Step.Update when c.Started:
                        c.Update();
                        break;
                    case Step.LateUpdate when c.Started:
                        c.LateUpdate();
                        break;
                }
            }
            catch (Exception e) when (Context.Handle(e, c, StepName(step)))
            {
            }
        }
    }

    private static string StepName(Step step) => step switch
    {
        Step.Start => "Start",
        Step.Update => "Update",
        _ => "LateUpdate",
    };
}

/*
 * Drives a headless host frame by frame and checks the order in which the engine calls components,
 * timers, tweens, input and drawing. Probes and a recording drawer append to one shared journal
 * list, so comparing that list with an expected sequence proves the order across otherwise
 * unrelated systems. Setup frames and loading also write to the journal, so several tests clear it
 * just before the frame they measure. The later tests cover how frame length is derived from a
 * fixed step or a measured clock, and what a throwing component does to the rest of the frame.
 */
using System.Numerics;
using Crossmere.Engine.Hosting;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.Timing;
using Crossmere.Engine.Tweening;

namespace Crossmere.Engine.Tests;

public class FrameOrderTests
{
    /// <summary>
    /// Takes the renderer's place and writes to the same journal as the probe, so the draw step can
    /// be ordered against component callbacks without producing pixels.
    /// </summary>
    private sealed class Recorder(List<string> journal) : IFrameDrawer
    {
        public void Draw(GameContext context) => journal.Add("draw");
    }

    [Fact]
    public void One_frame_runs_its_steps_in_the_fixed_order()
    {
        var journal = new List<string>();
        var host = new HeadlessHost(new HeadlessHostOptions { Renderer = new Recorder(journal) });
        Probe? a = null;
        host.Register("Test", s => a = s.CreateObject("a").AddComponent(new Probe("a", journal)));
        host.Load("Test");
        // Awake and OnEnable have already run when Load returns, with no frame stepped. Clearing
        // the journal afterwards leaves the single measured frame on its own.
        Assert.Equal(["a.Awake", "a.OnEnable"], journal);
        journal.Clear();

        // Everything is requested from Start with zero delays, so it all falls due inside one
        // frame and the journal shows which phase runs each piece.
        a!.OnStart = () =>
        {
            a.StartSequence(Steps());
            a.Object.TweenLocalPosition(Vector3.One, 0).OnComplete(() => journal.Add("tween done"));
            a.Invoke("call", () => journal.Add("delayed call"), 0);
            // Destruction is requested first thing in the object's life, yet Update, LateUpdate
            // and draw still follow it in the expected list; OnDisable and OnDestroy come after
            // the draw.
            a.Context.Scenes.Destroy(a.Object);
        };
        IEnumerator<Wait> Steps()
        {
            journal.Add("sequence first step");
            // The wait carries over to a following frame, so "sequence resumed" must be missing
            // from the journal: one frame is run and the object is destroyed at its end.
            yield return Wait.Frame;
            journal.Add("sequence resumed");
        }

        host.Input.Enqueue(_ => journal.Add("input"));
        host.Step();

        Assert.Equal(
            ["input", "a.Start", "sequence first step", "a.Update", "delayed call", "tween done", "a.LateUpdate", "draw", "a.OnDisable", "a.OnDestroy"],
            journal);
    }

    [Fact]
    public void Every_start_of_a_scene_comes_before_any_update_in_builder_order()
    {
        var journal = new List<string>();
        var host = Hosts.WithScene(s =>
        {
            var first = s.CreateObject("first");
            first.AddComponent(new Probe("first", journal));
            s.CreateObject("second").AddComponent(new Probe("second", journal));
            // The child is created after "second" but expected before it. The order is a
            // depth-first walk of the tree (first, child, second), not the order of creation.
            first.AddChild("child").AddComponent(new Probe("child", journal));
        });
        journal.Clear();
        host.Step();
        Assert.Equal(
            ["first.Start", "child.Start", "second.Start", "first.Update", "child.Update", "second.Update",
             "first.LateUpdate", "child.LateUpdate", "second.LateUpdate"],
            journal);
    }

    [Fact]
    public void An_object_made_during_an_update_awakes_at_once_and_starts_next_frame()
    {
        var journal = new List<string>();
        Probe? spawner = null;
        var host = Hosts.WithScene(s => spawner = s.CreateObject("spawner").AddComponent<Probe>());
        var made = false;
        spawner!.OnUpdate = () =>
        {
            // Update runs in both measured frames; without this guard the second one would make
            // another object and add its Awake to the journal.
            if (made)
                return;
            made = true;
            spawner.Object.AddChild("new").AddComponent(new Probe("new", journal));
            journal.Add("made");
        };
        host.Step();
        // "made" comes last because Awake and OnEnable run inside AddComponent. The new object has
        // no Start or Update in this frame, although its parent is in the middle of its own.
        Assert.Equal(["new.Awake", "new.OnEnable", "made"], journal);
        journal.Clear();
        host.Step();
        Assert.Equal(["new.Start", "new.Update", "new.LateUpdate"], journal);
    }

    [Fact]
    public void A_destroyed_object_is_alive_until_the_end_of_the_frame_and_gone_with_its_children()
    {
        var journal = new List<string>();
        SceneObject? parent = null;
        Probe? killer = null;
        var host = Hosts.WithScene(s =>
        {
            // The killer is created before the parent, so its Update runs first. The child's
            // Update in the journal therefore happens after the destroy request, which is what the
            // test needs to show.
            killer = s.CreateObject("killer").AddComponent<Probe>();
            parent = s.CreateObject("parent");
            parent.AddChild("child").AddComponent(new Probe("child", journal));
        });
        host.Step();
        journal.Clear();
        var aliveAfterRequest = false;
        killer!.OnUpdate = () =>
        {
            host.Scenes.Destroy(parent);
            aliveAfterRequest = parent!.IsAlive && host.Scenes.Find("child") != null;
        };
        host.Step();
        Assert.True(aliveAfterRequest);
        Assert.Equal(["child.Update", "child.LateUpdate", "child.OnDisable", "child.OnDestroy"], journal);
        Assert.False(parent!.IsAlive);
        // The destroyed parent still gives access to its child, so the test can check that the
        // child died with it.
        Assert.False(parent.GetChild(0).IsAlive);
        Assert.Null(host.Scenes.Find("parent"));
        Assert.DoesNotContain(parent, host.Scenes.Loaded[0].Roots);
    }

    [Fact]
    public void Fixed_step_makes_every_frame_a_sixtieth_of_a_second_scaled_by_the_time_scale()
    {
        var host = new HeadlessHost();
        host.Time.TimeScale = 0.5f;
        host.Step(60);
        // Sixty steps of 1/60 s give 1.0 s of real time. At scale 0.5 game time gets half of that,
        // 0.5 s, and one frame's scaled delta is 1/60 × 0.5 = 1/120 s.
        Assert.Equal(1.0, host.Time.RealTime, 9);
        Assert.Equal(0.5, host.Time.Time, 9);
        Assert.Equal(1f / 120f, host.Time.DeltaTime, 6);
        Assert.Equal(1f / 60f, host.Time.UnscaledDeltaTime, 6);

        host.Time.Paused = true; // the window is away: game time stops, the scale is kept
        // Thirty more steps add 0.5 s to real time, 1.0 to 1.5, while game time stays at 0.5.
        host.Step(30);
        Assert.Equal(0.5, host.Time.Time, 9);
        Assert.Equal(1.5, host.Time.RealTime, 9);
        Assert.Equal(0.5f, host.Time.TimeScale);
    }

    [Fact]
    public void A_measured_clock_gives_real_frame_lengths_capped_so_nothing_leaps()
    {
        // Without the fixed step, a frame's length is the time the clock advanced since the last
        // one. A gap of 0.05 s passes unchanged, while a gap of 10 s is cut to MaximumDeltaTime.
        var host = new HeadlessHost(new HeadlessHostOptions { FixedStep = false });
        host.Clock.Advance(0.05);
        host.Loop.RunFrame();
        Assert.Equal(0.05f, host.Time.DeltaTime, 6);
        host.Clock.Advance(10);
        host.Loop.RunFrame();
        Assert.Equal((float)host.Time.MaximumDeltaTime, host.Time.DeltaTime, 6);
        host.StepFrame(6); // an explicit slow frame is taken as it is
        Assert.Equal(6f, host.Time.DeltaTime, 6);
    }

    [Fact]
    public void A_failing_component_is_logged_and_the_frame_goes_on_when_errors_are_not_rethrown()
    {
        var journal = new List<string>();
        var host = new HeadlessHost(new HeadlessHostOptions { RethrowErrors = false });
        host.Register("Test", s =>
        {
            // The throwing object is created first, so "good.Update" in the journal proves that
            // the loop carried on past the exception.
            s.CreateObject("bad").AddComponent(new Probe("bad", journal)).OnUpdate = () => throw new InvalidOperationException("boom");
            s.CreateObject("good").AddComponent(new Probe("good", journal));
        });
        host.Load("Test");
        host.Step();
        Assert.Contains("good.Update", journal);
        Assert.Equal(1, host.Context.ErrorCount);
        // The log line names the callback, the component type and the object, and keeps the
        // exception's message. This text is part of what the test fixes.
        Assert.Contains(host.Log.Lines, l => l.Contains("Update of Probe on 'bad' failed") && l.Contains("boom"));
    }
}

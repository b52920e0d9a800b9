/*
 * Checks the number of seconds a host may sleep before the next frame is needed, and how the frame
 * after such a sleep counts its time. A reader component asks for the value in LateUpdate, the
 * same point at which it can also start a piece of work through a one-time action. Tests first let
 * a small scene settle, so that the work under test is the only thing that can be due. Zero means
 * a frame is needed straight away, and positive infinity means nothing will fall due by itself.
 */
using Crossmere.Engine.Hosting;
using Crossmere.Engine.Input;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.Timing;
using Crossmere.Engine.Tweening;

namespace Crossmere.Engine.Tests;

/// <summary>How long a window host may sleep after a frame: until the earliest thing that is due by itself.</summary>
public class NextDueTests
{
    /// <summary>Reads the answer where a host asks it: after the frame's updates, before its end.</summary>
    private sealed class DueReader : Component
    {
        /// <summary>
        /// NaN until the first LateUpdate, so a test that read it too early would fail its
        /// comparison.
        /// </summary>
        public double Due = double.NaN;
        public Action? OnLate;

        /// <summary>Runs once, in the next frame's late step.</summary>
        protected internal override void LateUpdate()
        {
            // The field is cleared before the call, so the action runs once and may itself set a
            // new one for the next frame. The due time is read afterwards and so includes what the
            // action started.
            var once = OnLate;
            OnLate = null;
            once?.Invoke();
            Due = Activity.SecondsUntilDue(Context);
        }
    }

    /// <summary>Counts its own time down, as a retry does.</summary>
    private sealed class Countdown : Component, IWaitsForTime
    {
        /// <summary>
        /// Infinity means not waiting, which lets the component sit in the scene without affecting
        /// the other cases.
        /// </summary>
        public double Left = double.PositiveInfinity;

        /// <summary>
        /// Given in game seconds; the conversion to real seconds by the time scale happens outside
        /// this component.
        /// </summary>
        public double GameSecondsUntilDue => Left;
    }

    private static (HeadlessHost Host, DueReader Reader) Settled()
    {
        DueReader? reader = null;
        var host = Hosts.WithScene(s => reader = s.CreateObject("reader").AddComponent<DueReader>());
        // Two frames get the reader's Start and the activity of the first frame out of the way;
        // otherwise they could make the next frame due at once.
        host.Step(2);
        return (host, reader!);
    }

    private static IEnumerator<Wait> Waits(Wait wait)
    {
        yield return wait;
    }

    /// <summary>
    /// The name both selects the work and, by its ending, sets the clock. Expected values are real
    /// seconds: 2 game seconds at half speed take 2 / 0.5 = 4, and a countdown of 1.5 takes 3. A
    /// pause makes game-time work infinitely far away but leaves a real-time wait at 1.5.
    /// </summary>
    public static TheoryData<string, double> Cases => new()
    {
        { "nothing", double.PositiveInfinity },
        { "call in 2 s", 2 },
        { "call in 2 s at half speed", 4 },
        { "call in 2 s while paused", double.PositiveInfinity },
        { "game-time wait of 1.5 s", 1.5 },
        { "real-time wait of 1.5 s while paused", 1.5 },
        { "own countdown of 1.5 s at half speed", 3 },
        { "wait of a frame", 0 },
        { "wait on a condition", 0 },
        { "tween", 0 },
        { "load asked for", 0 },
        { "object shown that has not started", 0 },
        { "injected tap", 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_next_frame_is_due_when_the_earliest_thing_is(string situation, double expected)
    {
        var (host, reader) = Settled();
        host.Register("Other", s => s.CreateObject("other"));
        var late = host.Scenes.ActiveScene!.CreateObject("late");
        // Hidden before the component is added, so that component has not started. Showing the
        // object later leaves a Start pending, which is the case "object shown that has not
        // started".
        late.SetActive(false);
        late.AddComponent<Owner>();
        var countdown = reader.Object.AddComponent(new Countdown());
        // Absorbs the changes made to the scene above before the clock is altered and the measured
        // frame runs.
        host.Step();
        host.Time.Paused = situation.EndsWith("while paused", StringComparison.Ordinal);
        host.Time.TimeScale = situation.EndsWith("half speed", StringComparison.Ordinal) ? 0.5f : 1f;
        // The work is requested in the late step, after this frame's updates, so it is still
        // pending when the due time is read.
        reader.OnLate = () =>
        {
            switch (situation)
            {
                case "call in 2 s" or "call in 2 s at half speed" or "call in 2 s while paused":
                    reader.Invoke("later", () => { }, 2);
                    break;
                case "game-time wait of 1.5 s":
                    reader.StartSequence(Waits(Wait.Seconds(1.5)));
                    break;
                case "real-time wait of 1.5 s while paused":
                    reader.StartSequence(Waits(Wait.RealSeconds(1.5)));
                    break;
                case "own countdown of 1.5 s at half speed":
                    countdown.Left = 1.5;
                    break;
                case "wait of a frame":
                    reader.StartSequence(Waits(Wait.Frame));
                    break;
                case "wait on a condition":
                    // A condition has no known time, so it must be asked again in the next frame:
                    // due in 0, even though this one never becomes true.
                    reader.StartSequence(Waits(Wait.Until(() => false)));
                    break;
                case "tween":
                    reader.Object.TweenScale(System.Numerics.Vector3.Zero, 5f);
                    break;
                case "load asked for":
                    host.Scenes.LoadScene("Other");
                    break;
                case "object shown that has not started":
                    late.SetActive(true);
                    break;
                case "injected tap":
                    host.Context.Input.InjectNextFrame(new Touch(0, default, TouchPhase.Began));
                    break;
            }
        };
        host.Step();
        Assert.Equal(expected, reader.Due, 3);
    }

    [Fact]
    public void The_frame_after_timed_work_ran_is_due_too_then_nothing()
    {
        var (host, reader) = Settled();
        var ran = false;
        // A delay of 0.01 s is shorter than one frame of 1/60 s, so the call runs within the next
        // step.
        reader.Invoke("soon", () => ran = true, 0.01f);
        host.Step();
        Assert.True(ran);
        // What the call changed is read by the next frame's updates.
        Assert.Equal(0, reader.Due);
        // The second frame runs no timed work, so the answer falls back to infinity. The extra
        // frame is asked for once, not repeatedly.
        host.Step();
        Assert.Equal(double.PositiveInfinity, reader.Due);
    }

    [Fact]
    public void After_a_timed_sleep_the_time_slept_counts_and_the_call_it_was_timed_for_runs()
    {
        var (host, reader) = Settled();
        host.Time.FixedStep = false;
        var ran = 0;
        reader.OnLate = () => reader.Invoke("later", () => ran++, 2);
        host.Step();
        var sleep = reader.Due;
        Assert.Equal(2, sleep, 6);

        // A plain frame caps a long gap (a dragged window); after a sleep it is the time slept.
        host.Clock.Advance(sleep + 0.002);
        // The clock moved 2.002 s, just past the call's 2 s. Passing the planned sleep makes that
        // whole gap count as game time, so the call runs in this very frame.
        host.Loop.RunFrameAfterSleep(sleep);
        Assert.Equal(1, ran);

        // After an endless sleep nothing was due: the frame is an ordinary one.
        var before = host.Time.Time;
        host.Clock.Advance(600);
        // Although 600 s passed on the clock, game time moves on by a single fixed step, so a long
        // idle period does not make the game jump.
        host.Loop.RunFrameAfterSleep(double.PositiveInfinity);
        Assert.Equal(GameTime.FixedStepSeconds, host.Time.Time - before, 6);
    }
}

/*
 * Drives a headless host frame by frame and checks when sequences and delayed calls run, wait, end
 * and let go of their state. A test starts work on the owner component, advances the host with
 * Step or RunFor, then compares what the routines recorded in captured locals. The first step of a
 * sequence runs inside StartSequence, so counts stand at one before a frame has passed. The
 * expected frame numbers rest on 60 frames to a second.
 */
using Crossmere.Engine.Timing;

namespace Crossmere.Engine.Tests;

public class TimingTests
{
    // The frame (1-based, counted from when the sequence started) in which each step ran.
    private static List<long> RunSteps(Func<List<long>, Func<long>, IEnumerator<Wait>> routine, float timeScale, int frames)
    {
        var (host, owner) = Hosts.WithOwner();
        host.Time.TimeScale = timeScale;
        var seen = new List<long>();
        // Read before the sequence starts: its first step runs within StartSequence and must come
        // out as frame 0.
        var start = host.Time.FrameCount;
        owner.StartSequence(routine(seen, () => host.Time.FrameCount - start));
        host.Step(frames);
        return seen;
    }

    /// <summary>
    /// A game second takes 60 / timeScale frames and a real second 60. At half speed the game wait
    /// ends at 1 + 120 = 121 and the real one at 121 + 60 = 181.
    /// </summary>
    [Theory]
    [InlineData(1f, new long[] { 0, 1, 61, 121 })]
    [InlineData(0.5f, new long[] { 0, 1, 121, 181 })] // game seconds slow down, real seconds do not
    [InlineData(0f, new long[] { 0, 1 })] // stopped game time: frame waits go on, game waits never end
    public void Waits_end_in_the_frame_their_time_is_up(float timeScale, long[] expected)
    {
        // 400 frames run well past the last expected frame, 181, so the two entries at scale 0
        // show a wait that is still pending.
        var seen = RunSteps((seen, frame) => Steps(seen, frame), timeScale, 400);
        Assert.Equal(expected, seen);

        static IEnumerator<Wait> Steps(List<long> seen, Func<long> frame)
        {
            seen.Add(frame()); // the first step runs at once, in the starting frame
            yield return Wait.Frame;
            seen.Add(frame());
            yield return Wait.Seconds(1);
            seen.Add(frame());
            yield return Wait.RealSeconds(1);
            seen.Add(frame());
        }
    }

    [Fact]
    public void Until_and_an_inner_sequence_resume_the_outer_one_in_order()
    {
        var (host, owner) = Hosts.WithOwner();
        var journal = new List<string>();
        var gate = false;
        owner.StartSequence(Outer());
        host.Step(3);
        Assert.Equal(["outer", "inner", "inner resumed", "inner done"], journal);
        gate = true;
        host.Step();
        Assert.Equal(["outer", "inner", "inner resumed", "inner done", "outer done"], journal);

        IEnumerator<Wait> Outer()
        {
            journal.Add("outer");
            yield return Wait.For(Inner());
            yield return Wait.Until(() => gate);
            journal.Add("outer done");
        }

        IEnumerator<Wait> Inner()
        {
            journal.Add("inner");
            yield return Wait.Frame;
            journal.Add("inner resumed");
            journal.Add("inner done");
        }
    }

    [Fact]
    public void A_sequence_stops_for_good_when_its_object_is_hidden_or_destroyed_and_on_stop_all()
    {
        var (host, owner) = Hosts.WithOwner();
        var ticks = 0;
        var seq = owner.StartSequence(Forever());
        host.Step(2);
        // Hiding ends the sequence, and showing the object again does not revive it, so the next
        // two frames add no ticks.
        owner.Object.SetActive(false);
        owner.Object.SetActive(true);
        host.Step(2);
        Assert.False(seq.IsRunning);
        Assert.Equal(3, ticks); // the first step plus two frames

        ticks = 0;
        owner.StartSequence(Forever());
        owner.StartSequence(Forever());
        // Both sequences have ticked once inside StartSequence; stopping them before the next
        // frame keeps the count at 2.
        owner.StopAllSequences();
        host.Step();
        Assert.Equal(2, ticks);

        ticks = 0;
        var last = owner.StartSequence(Forever());
        host.Scenes.Destroy(owner.Object);
        host.Step();
        Assert.False(last.IsRunning);
        Assert.Equal(1, ticks);
        Assert.Equal(0, host.Context.Scheduler.RunningSequences);

        IEnumerator<Wait> Forever()
        {
            while (true)
            {
                ticks++;
                yield return Wait.Frame;
            }
        }
    }

    [Fact]
    public void A_sequence_that_hides_its_own_object_finishes_its_step_then_stops()
    {
        var (host, owner) = Hosts.WithOwner();
        var after = false;
        var resumed = false;
        owner.StartSequence(Steps());
        host.Step(3);
        Assert.True(after);
        Assert.False(resumed);

        IEnumerator<Wait> Steps()
        {
            yield return Wait.Frame;
            // Called from within the running step: the code up to the next yield still runs, and
            // the frame wait it yields is not resumed.
            owner.Object.SetActive(false);
            after = true;
            yield return Wait.Frame;
            resumed = true;
        }
    }

    [Fact]
    public void A_delayed_call_runs_once_after_its_game_time_and_can_be_tested_and_cancelled()
    {
        var (host, owner) = Hosts.WithOwner();
        host.Time.TimeScale = 0.5f;
        var runs = 0;
        owner.Invoke("CheckForCameraMovement", () => runs++, 2f);
        Assert.True(owner.IsInvoking("CheckForCameraMovement"));
        Assert.False(owner.IsInvoking("other"));

        // 239 frames of 1/60 s at half speed give about 1.992 game seconds, just short of the 2
        // asked for.
        host.Step(239);
        Assert.Equal(0, runs);
        host.Step();
        Assert.Equal(1, runs); // 2 game seconds at half speed: the 240th frame
        Assert.False(owner.IsInvoking());
        host.Step(300);
        Assert.Equal(1, runs);

        var byName = owner.Invoke("a", () => runs++, 0.1f);
        var byHandle = owner.Invoke("b", () => runs++, 0.1f);
        owner.CancelInvoke("a");
        byHandle.Cancel();
        // 0.1 game seconds at half speed is due after 12 frames, so 60 frames would show a call
        // that outlived its cancelling, by name or by handle.
        host.Step(60);
        Assert.Equal(1, runs);
        Assert.False(byName.IsPending);
        Assert.False(owner.IsInvoking());
    }

    [Fact]
    public void A_delayed_call_goes_on_while_hidden_and_dies_with_its_component()
    {
        var (host, owner) = Hosts.WithOwner();
        var runs = 0;
        owner.Invoke("x", () => runs++, 0.5f);
        owner.Object.SetActive(false);
        host.RunFor(0.5);
        Assert.Equal(1, runs);

        owner.Object.SetActive(true);
        owner.Invoke("x", () => runs++, 0.5f);
        host.Scenes.Destroy(owner.Object);
        host.RunFor(1);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void A_sequence_cannot_start_on_a_hidden_object()
    {
        var (host, owner) = Hosts.WithOwner();
        owner.Object.SetActive(false);
        var ran = false;
        var seq = owner.StartSequence(Steps());
        Assert.False(seq.IsRunning);
        Assert.False(ran);
        Assert.Contains(host.Log.Lines, l => l.Contains("not started"));

        IEnumerator<Wait> Steps()
        {
            ran = true;
            yield break;
        }
    }

    /// <summary>A reusable routine: waits a few frames, then ends; restarted for every run.</summary>
    private sealed class FrameCountdown : IEnumerator<Wait>
    {
        private int _left;
        public int Steps;
        /// <summary>
        /// Returns this same object, so a new run needs no new enumerator. Restart it after its
        /// last run has ended, since both runs would share the one countdown.
        /// </summary>
        public FrameCountdown Restart(int frames)
        {
            _left = frames;
            return this;
        }

        public Wait Current => Wait.Frame;
        object System.Collections.IEnumerator.Current => Current;
        /// <summary>
        /// Gives true for the set number of calls and then false: after Restart(5) it takes six
        /// calls, the last of which ends the sequence.
        /// </summary>
        public bool MoveNext()
        {
            Steps++;
            return _left-- > 0;
        }

        public void Reset() { }
        public void Dispose() { }
    }

    [Fact]
    public void An_ended_sequences_handle_cannot_stop_the_sequence_that_reuses_its_state()
    {
        var (host, owner) = Hosts.WithOwner();
        var old = owner.StartSequence(new FrameCountdown().Restart(1));
        host.Step(3);
        Assert.False(old.IsRunning);

        var routine = new FrameCountdown();
        var fresh = owner.StartSequence(routine.Restart(5));
        // The old handle refers to a sequence that has ended, so Stop must leave the new one
        // running even if it occupies the same pooled state.
        old.Stop();
        Assert.True(fresh.IsRunning);
        Assert.Null(old.Owner);
        // The first MoveNext runs inside StartSequence, so the sixth, which ends the sequence,
        // falls in frame 5 and six frames are enough.
        host.Step(6);
        Assert.Equal(6, routine.Steps); // five steps that wait a frame, then the end
        Assert.False(fresh.IsRunning);
    }

    [Fact]
    public void Starting_and_ending_sequences_once_warm_allocates_only_their_routines()
    {
        var (host, owner) = Hosts.WithOwner();
        var routines = new[] { new FrameCountdown(), new FrameCountdown(), new FrameCountdown() };

        void Round()
        {
            owner.StartSequence(routines[0].Restart(2));
            owner.StartSequence(routines[1].Restart(4));
            // Stopped before a frame has passed, while the other two end by themselves in frames 2
            // and 4. With six frames per round, each routine is free again when the next round
            // restarts it.
            owner.StartSequence(routines[2].Restart(9)).Stop();
            host.Step(6);
        }

        Assert.Equal(0, Hosts.AllocatedByWarmRounds(Round));
        Assert.Equal(0, host.Context.Scheduler.RunningSequences);
    }

    [Fact]
    public void Delayed_calls_once_warm_allocate_nothing_and_an_old_handle_cancels_no_later_call()
    {
        var (host, owner) = Hosts.WithOwner();
        var runs = 0;
        // Made once outside the round, so that no delegate allocation is counted against Invoke.
        Action count = () => runs++;

        void Round()
        {
            owner.Invoke("a", count, 0.05f);
            owner.Invoke("b", count, 0f).Cancel();
            host.Step(4);
        }

        Assert.Equal(0, Hosts.AllocatedByWarmRounds(Round));
        // One call per round survives: 3 warming rounds plus 20 measured ones.
        Assert.Equal(23, runs);

        var old = owner.Invoke("old", count, 0f);
        host.Step();
        var fresh = owner.Invoke("fresh", count, 0.05f);
        // The old call ran in the frame above (count 24); its handle must not reach the fresh
        // call, which brings the count to 25.
        old.Cancel();
        Assert.False(old.IsPending);
        Assert.Null(old.Owner);
        Assert.True(fresh.IsPending);
        Assert.Equal("fresh", fresh.Name);
        host.Step(4);
        Assert.Equal(25, runs);
        Assert.Equal(0, host.Context.Scheduler.PendingCalls);
    }
}

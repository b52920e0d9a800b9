/*
 * Checks the easing curves, then runs tweens on a headless host and compares positions, scales and
 * colours at chosen moments. A test starts a tween through a scene object or a component, advances
 * the host by frames or seconds, and reads the value back along with the count of live tweens.
 * Tweens are finished in three ways: by running out, by completing, which jumps to the end and
 * runs the action, and by killing, which does neither. The last tests look at the pooled state
 * behind the handles: what an old handle can reach, what the pool keeps alive and what a warm
 * round allocates.
 */
using System.Numerics;
using Crossmere.Engine.Hosting;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.Tweening;

namespace Crossmere.Engine.Tests;

public class TweenTests
{
    /// <summary>
    /// Holds plain values for the three target interfaces, so a test can tween a colour, a size and
    /// a placement on one component and read back what was written.
    /// </summary>
    private sealed class Tinted : Component, IColorTarget, IOrthographicSizeTarget, IAnchoredPositionTarget
    {
        public Color Color { get; set; } = Color.White;
        public float OrthographicSize { get; set; } = 3.25f;
        public Vector2 AnchoredPosition { get; set; }
    }

    private static (HeadlessHost Host, SceneObject Obj) Host()
    {
        var (host, owner) = Hosts.WithOwner();
        return (host, owner.Object);
    }

    /// <summary>
    /// The bounce rows take one t from each of its four arcs, which meet at 1/2.75, 2/2.75 and
    /// 2.5/2.75 (about 0.364, 0.727 and 0.909). For t = 0.5 the second arc gives 7.5625 x (0.5 -
    /// 1.5/2.75)² + 0.75 = 0.765625.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.Linear, 0.75f, 0.75f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)] // first arc: 7.5625 t²
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)] // second arc
    [InlineData(Ease.OutBounce, 0.8f, 0.94f)] // third arc
    [InlineData(Ease.OutBounce, 0.95f, 0.984531f)] // last arc
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)] // overshoots before settling
    public void Curves_take_their_textbook_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void The_default_ease_is_out_quad() => Assert.Equal(Ease.OutQuad, Easing.Default);

    [Fact]
    public void A_position_tween_follows_its_curve_on_game_time_and_is_removed_at_the_end()
    {
        var (host, obj) = Host();
        obj.LocalPosition = new Vector3(-150, 0, 0);
        var done = 0;
        obj.TweenLocalPosition(Vector3.Zero, 1f).SetEase(Ease.OutBounce).OnComplete(() => done++);
        host.Time.TimeScale = 0.5f;

        host.RunFor(0.4); // 0.2 s of game time: t = 0.2
        // At t = 0.2 the bounce gives 0.3025, so X is -150 + 45.375 = -104.625; at t = 0.8 it
        // gives 0.94 and X is -9.
        Assert.Equal(-150 + 150 * 0.3025f, obj.LocalPosition.X, 3);
        host.RunFor(1.2); // t = 0.8
        Assert.Equal(-150 + 150 * 0.94f, obj.LocalPosition.X, 3);
        host.RunFor(0.4); // t = 1
        // Exact equality: the last update must leave the target itself, not a rounded blend.
        Assert.Equal(Vector3.Zero, obj.LocalPosition);
        Assert.Equal(1, done);
        Assert.Equal(0, host.Context.Tweens.Count);
    }

    [Fact]
    public void A_relative_tween_ends_at_the_start_it_found_plus_the_amount()
    {
        var (host, obj) = Host();
        obj.LocalPosition = new Vector3(2, 3, 0);
        obj.TweenLocalPosition(new Vector3(1, -1, 0), 0.5f).SetRelative();
        host.RunFor(0.5);
        Assert.Equal(new Vector3(3, 2, 0), obj.LocalPosition);
    }

    [Fact]
    public void Complete_jumps_to_the_end_and_runs_the_action()
    {
        var (host, obj) = Host();
        var done = 0;
        obj.TweenLocalPosition(new Vector3(10, 0, 0), 1f).SetRelative().OnComplete(() => done++);
        host.RunFor(0.25);
        // Returns the number of tweens it finished. Afterwards the full duration passes to show
        // that the action does not run a second time.
        Assert.Equal(1, obj.CompleteTweens());
        Assert.Equal(new Vector3(10, 0, 0), obj.LocalPosition);
        Assert.Equal(1, done);
        host.RunFor(1);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Kill_stops_where_it_is_and_runs_nothing()
    {
        var (host, obj) = Host();
        var done = 0;
        obj.TweenLocalPosition(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        host.RunFor(0.25);
        Assert.Equal(1, obj.KillTweens());
        host.RunFor(1);
        Assert.Equal(2.5f, obj.LocalPosition.X, 4);
        Assert.Equal(0, done);
    }

    [Fact]
    public void Completing_a_target_leaves_the_tweens_its_completion_action_starts()
    {
        var (host, obj) = Host();
        // The action starts a second tween on the same object. Were that one completed by the same
        // call, X would be 0 rather than -100.
        obj.TweenLocalPosition(new Vector3(-100, 0, 0), 0.3f).OnComplete(() => obj.TweenLocalPosition(Vector3.Zero, 1f));
        obj.CompleteTweens();
        Assert.Equal(new Vector3(-100, 0, 0), obj.LocalPosition);
        Assert.True(host.Context.Tweens.IsTweening(obj));
    }

    [Fact]
    public void Colour_size_and_placement_tweens_are_keyed_on_their_component()
    {
        var (host, obj) = Host();
        var tinted = obj.AddComponent<Tinted>();
        tinted.TweenColor(Color.Yellow, 2f);
        tinted.TweenOrthographicSize(8.53f, 0.5f).SetEase(Ease.Linear);
        tinted.TweenAnchoredPosition(new Vector2(0, 100), 1f);
        obj.TweenScale(Vector3.Zero, 1f);

        host.RunFor(0.25);
        // Half of the 0.5 s tween has passed: 3.25 + 2.64 = 5.89.
        Assert.Equal(3.25f + (8.53f - 3.25f) / 2, tinted.OrthographicSize, 3);
        Assert.Equal(0, obj.KillTweens() - 1); // only the scale tween belongs to the object
        tinted.CompleteTweens();
        Assert.Equal(Color.Yellow, tinted.Color);
        Assert.Equal(8.53f, tinted.OrthographicSize);
        Assert.Equal(new Vector2(0, 100), tinted.AnchoredPosition);
        Assert.Equal(0, host.Context.Tweens.Count);
    }

    [Fact]
    public void A_world_position_tween_moves_a_child_to_a_world_point()
    {
        var (host, obj) = Host();
        obj.LocalPosition = new Vector3(5, 5, 0);
        var child = obj.AddChild("popup");
        child.TweenPosition(new Vector3(1, 2, 0), 1f);
        host.RunFor(1);
        Assert.Equal(1f, child.Position.X, 4);
        Assert.Equal(2f, child.Position.Y, 4);
        // The parent sits at x = 5 with no turn or scale of its own, so world x 1 is local 1 - 5 =
        // -4.
        Assert.Equal(-4f, child.LocalPosition.X, 4);
    }

    [Fact]
    public void Tweens_die_silently_with_their_object()
    {
        var (host, obj) = Host();
        var done = 0;
        obj.TweenScale(Vector3.Zero, 1f).OnComplete(() => done++);
        host.Scenes.Destroy(obj);
        host.RunFor(2);
        Assert.Equal(0, done);
        Assert.Equal(0, host.Context.Tweens.Count);
    }

    [Theory]
    [InlineData(0.5f, 10, 0.02f)] // the timer box's punch
    [InlineData(1f, 4, 1f)]
    [InlineData(0.3f, 1, 0.5f)] // fewer swings than two still punch out and back
    public void A_punch_stays_within_its_amplitude_swings_back_by_its_elasticity_and_rests_on_the_start(float duration, int vibrato, float elasticity)
    {
        var (host, obj) = Host();
        var punch = new Vector3(0.3f, 0.3f, 0.3f);
        var tween = obj.PunchScale(punch, duration, vibrato, elasticity);
        var max = 0f;
        var min = 0f;
        while (tween.IsPlaying)
        {
            host.Step();
            var offset = obj.LocalScale.X - 1f;
            max = MathF.Max(max, offset);
            min = MathF.Min(min, offset);
        }

        Assert.Equal(Vector3.One, obj.LocalScale);
        // Frames sample the swing, so the highest reading may fall short of the 0.3 peak; 0.25 is
        // the least accepted.
        Assert.InRange(max, 0.25f, 0.3f + 1e-5f);
        // The swing back is limited to the punch times the elasticity: 0.3 x 0.02 = 0.006 in the
        // first row.
        Assert.InRange(-min, 0f, 0.3f * elasticity + 1e-5f);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void A_shake_stays_within_its_strength_fades_out_and_rests_on_the_start(int seed, bool fadeOut)
    {
        // Built here rather than with Host(), since the seed that varies between the rows is given
        // in the host's options.
        var host = new HeadlessHost(new HeadlessHostOptions { Seed = seed });
        SceneObject? obj = null;
        host.Register("Test", s => obj = s.CreateObject("score holder"));
        host.Load("Test");
        obj!.LocalScale = new Vector3(2, 2, 2);
        var tween = obj.ShakeScale(1f, 0.4f, 4, 90f, fadeOut).SetEase(Ease.Linear);
        var moved = 0f;
        var lateMax = 0f;
        for (var frame = 1; tween.IsPlaying; frame++)
        {
            host.Step();
            var offset = obj.LocalScale - new Vector3(2);
            var largest = MathF.Max(MathF.Abs(offset.X), MathF.Max(MathF.Abs(offset.Y), MathF.Abs(offset.Z)));
            Assert.InRange(largest, 0f, 0.4f + 1e-5f);
            moved = MathF.Max(moved, largest);
            // Four swings over 60 frames take 15 each under the linear ease, so frames after 45
            // belong to the last one, which may reach 0.4 / 3, about 0.133.
            if (frame > 45)
                lateMax = MathF.Max(lateMax, largest);
        }

        Assert.Equal(new Vector3(2), obj.LocalScale);
        // The range check above would also pass for a scale that stood still.
        Assert.True(moved > 0.1f, $"the shake hardly moved ({moved})");
        if (fadeOut)
            Assert.True(lateMax <= 0.4f / 3 + 1e-5f, $"the last of four swings starts from a third of the strength ({lateMax})");
    }

    [Fact]
    public void Completing_a_punch_puts_the_scale_back_at_once()
    {
        var (host, obj) = Host();
        obj.PunchScale(new Vector3(0.3f), 0.5f, 10, 0.02f);
        host.Step(3);
        Assert.NotEqual(Vector3.One, obj.LocalScale);
        obj.CompleteTweens();
        Assert.Equal(Vector3.One, obj.LocalScale);
    }

    [Fact]
    public void An_ended_tweens_handle_leaves_the_tween_that_reuses_its_state_alone()
    {
        var (host, obj) = Host();
        var old = obj.TweenLocalPosition(new Vector3(10, 0, 0), 0.1f);
        old.Complete();
        Assert.True(old.IsComplete);
        host.Step(); // the ended tween's state goes back to the pool

        // Starts from (10, 0, 0), where the completed tween left the object, so a relative tween
        // would end at (10, 10, 0).
        var fresh = obj.TweenLocalPosition(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        var oldActions = 0;
        // Each call in this chain would show on the fresh tween if the handle still reached it: an
        // extra action, a shifted end, another curve or an early stop.
        old.OnComplete(() => oldActions++).SetRelative().SetEase(Ease.OutBounce).Kill();
        old.Complete();

        Assert.False(old.IsPlaying);
        Assert.True(fresh.IsPlaying);
        Assert.NotEqual(old, fresh);
        host.RunFor(0.5);
        Assert.Equal(5f, obj.LocalPosition.Y, 1);
        host.RunFor(1);
        Assert.Equal(new Vector3(0, 10, 0), obj.LocalPosition); // not made relative by the old handle
        Assert.Equal(0, oldActions);
    }

    [Fact]
    public void Completion_actions_may_start_many_tweens_while_a_target_is_completed()
    {
        var (host, obj) = Host();
        var other = host.Scenes.Loaded[0].CreateObject("other");
        for (var i = 0; i < 40; i++)
            other.TweenLocalPosition(Vector3.One, 0.1f).Kill(); // many ended tweens waiting to be compacted
        // Completing this tween adds 40 more while CompleteTweens is still at work, so its pass
        // must cope with the set of tweens growing or being compacted under it.
        obj.TweenLocalPosition(Vector3.One, 1f).OnComplete(() =>
        {
            for (var i = 0; i < 40; i++)
                other.TweenScale(new Vector3(2), 1f);
        });
        obj.TweenLocalPosition(new Vector3(3), 1f);

        Assert.Equal(2, obj.CompleteTweens());
        Assert.Equal(new Vector3(3), obj.LocalPosition);
        Assert.Equal(40, host.Context.Tweens.Count);
        host.RunFor(1.1);
        Assert.Equal(new Vector3(2), other.LocalScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_object_destroyed_after_its_tween_or_delayed_call_ended_is_not_kept_by_the_pools(bool delayedCall)
    {
        var (host, _) = Host();
        var (gone, goneOwner) = EndedAndDestroyed(host, delayedCall);

        // The second collection takes what finalizers released after the first.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(gone.IsAlive, "the object is still reachable");
        Assert.False(goneOwner.IsAlive, "its component is still reachable");
    }

    // Kept out of the test's own frame so that no local of it holds the object.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static (WeakReference Obj, WeakReference Owner) EndedAndDestroyed(HeadlessHost host, bool delayedCall)
    {
        var obj = host.Scenes.Loaded[0].CreateObject("short-lived");
        var owner = obj.AddComponent<Owner>();
        var ran = 0;
        // Either action captures the object or its component, so a pool that kept the action of an
        // ended call or tween would keep them reachable.
        if (delayedCall)
            owner.Invoke("later", () => ran += obj.Name.Length, 0.1f);
        else
            obj.TweenLocalPosition(Vector3.One, 0.1f).OnComplete(() => ran += owner.Object.Name.Length);
        host.RunFor(0.2);
        // Shows that the action has run, so the tween or call has ended before the object is
        // destroyed.
        Assert.True(ran > 0);
        host.Scenes.Destroy(obj);
        host.Step(2);
        return (new WeakReference(obj), new WeakReference(owner));
    }

    [Fact]
    public void Starting_and_ending_tweens_once_the_pool_is_warm_allocates_nothing()
    {
        var (host, obj) = Host();
        var tinted = obj.AddComponent<Tinted>();
        Action done = () => { };

        void Round()
        {
            obj.TweenLocalPosition(new Vector3(1, 2, 0), 0.1f).SetEase(Ease.Linear).OnComplete(done);
            obj.PunchScale(new Vector3(0.3f), 0.2f, 10, 0.5f);
            obj.ShakeScale(0.2f, 0.2f);
            tinted.TweenColor(Color.Red, 0.1f);
            tinted.TweenAnchoredPosition(Vector2.One, 0.1f).Kill();
            // The longest tweens last 0.2 s, or 12 frames, so 20 frames end them and free their
            // state before the next round.
            host.Step(20);
        }

        Assert.Equal(0, Hosts.AllocatedByWarmRounds(Round));
    }
}

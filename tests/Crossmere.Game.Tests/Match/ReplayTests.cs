/*
 * Opens stored matches through a replay request on a headless host and watches the match scene
 * play them. The nested Replay helper loads the scene and runs its first frames; the tests then
 * read the board and scores from the match manager, and the position, speed and play state from
 * the replay driver. Stored scores serve as the reference: playing through a story and jumping
 * straight to a position must both agree with them. The other tests press keys, tap the on-screen
 * controls or call the driver directly.
 */
using Crossmere.Engine.Hosting;
using Crossmere.Engine.Input;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.UI;
using Crossmere.Game.Match;
using Crossmere.Game.Rules;
using Crossmere.Game.Scenes;
using Crossmere.Game.Tests.Rules;

namespace Crossmere.Game.Tests.Match;

/// <summary>A stored match watched again on the real match scene: the same scores at every step, and the controls.</summary>
public class ReplayTests
{
    public static TheoryData<string> RecordedMatches() => ModelAgainstMatchTests.RecordedMatches();

    /// <summary>
    /// The recorded matches are read from the test output directory, so a new file has to be copied
    /// there by the build to be found.
    /// </summary>
    private static string RecordPath(string file) => Path.Combine(AppContext.BaseDirectory, "Rules", "Recorded", file);

    private sealed class Replay
    {
        /// <summary>
        /// Loads the replay the way a menu would, with an empty scene named Back to return to, and
        /// runs two frames so that the scripts exist before a test asks for them. The window size
        /// decides between the portrait and the landscape layout.
        /// </summary>
        public Replay(MatchStory story, int startAt = 0, bool playing = true, int speed = 4, int width = 1080, int height = 1920)
        {
            Host = new HeadlessHost(new HeadlessHostOptions { ScreenWidth = width, ScreenHeight = height });
            Host.Register(SceneNames.Game, new GameScene().Build);
            Host.Register("Back", _ => { });
            Host.Context.View.WindowSize = new System.Numerics.Vector2(width, height);
            Host.Scenes.LoadScene(ReplayRequest.Scene, new ReplayRequest(story, "Back", "handed back") { StartAt = startAt, Playing = playing, Speed = speed });
            Host.Step(2);
        }

        public HeadlessHost Host { get; }

        /// <summary>
        /// Looked up on each access, as Driver is, so a test does not hold on to a script that a
        /// scene load has replaced.
        /// </summary>
        public GameManagerScript Gms => GameManagerScript.Live(Host.Context)!;

        public MatchReplay Driver => Host.Scenes.FindObjectOfType<MatchReplay>()!;

        public void Key(Key key)
        {
            Host.PressKey(key);
            Host.Step(2);
        }
    }

    [Theory]
    [MemberData(nameof(RecordedMatches))]
    public void Each_recorded_match_played_again_reaches_the_stored_scores_at_every_step_and_a_jump_agrees(string file)
    {
        var recorded = MatchRecordReader.Read(RecordPath(file));
        var story = recorded.Story;
        var r = new Replay(story);
        var gms = r.Gms;
        var placed = 0;
        // Subscribed after the two opening frames; the count compared with the story's length at
        // the end shows that no placement went by before this. ScoresAfter[k - 1] holds the scores
        // after k placements, and before the first one they are all zero.
        gms.Placed += (player, x, y) =>
        {
            // As the symbol goes down, the previous move has been shown to its end.
            Assert.Equal(placed == 0 ? new int[story.Names.Length] : recorded.ScoresAfter[placed - 1].ToArray(), gms.score);
            Assert.Equal(story.Placements[placed], new Placement(player, x, y));
            placed++;
        };
        // The limit is 72,000 frames, 20 minutes of match time at 60 frames a second, so a replay
        // that hangs fails instead of running forever.
        Assert.True(r.Host.RunUntil(() => gms.MatchOver, 60 * 60 * 20), "the replay never reached the end");
        r.Host.Step(2);
        Assert.Equal(story.Placements.Length, placed);
        Assert.Equal(recorded.ScoresAfter[^1], gms.score);
        Assert.False(r.Driver.Playing);
        var end = gms.BoardRows();
        var endTiles = Tiles(gms);

        // A position built at once shows the scores and the board that playing up to it showed.
        foreach (var k in new[] { 0, 1, story.Placements.Length / 2, story.Placements.Length - 1, story.Placements.Length })
        {
            var jumped = new Replay(story, k, playing: false);
            Assert.Equal(k, jumped.Driver.Position);
            Assert.Equal(k == 0 ? new int[story.Names.Length] : recorded.ScoresAfter[k - 1].ToArray(), jumped.Gms.score);
            Assert.Equal(k == story.Placements.Length, jumped.Gms.MatchOver);
            // The played run's board and tiles were captured only at its end, so the full
            // comparison is made for that position; the earlier ones are checked by score.
            if (k == story.Placements.Length)
            {
                Assert.Equal(end, jumped.Gms.BoardRows());
                Assert.Equal(endTiles, Tiles(jumped.Gms));
            }
        }
    }

    // Each cell's picture and tint: a scored line's cells show its tile in the player's colour.
    private static (PixelImage? Picture, Color Tint)[] Tiles(GameManagerScript gms) =>
    [
        .. from x in Enumerable.Range(0, 9)
           from y in Enumerable.Range(0, 9)
           let tile = gms.cellArray[x, y]!.GetComponent<SpriteRenderer>()!
           select (tile.Sprite?.Image, tile.Color),
    ];

    [Fact]
    public void A_replay_stores_nothing_and_plays_no_computer_at_its_end()
    {
        // Two seats are given to the computer, so a replay that let it act would add placements of
        // its own or ask for the game-over screen. The five seconds run after the end leave time
        // for that to show.
        var story = MatchRecordReader.Read(RecordPath("map2-seed42.jsonl")).Story with
        {
            Seats = [SeatKind.Hard, SeatKind.Hard, SeatKind.Person],
        };
        var r = new Replay(story);
        var gameOver = false;
        r.Gms.GameOverRequested += () => gameOver = true;
        Assert.True(r.Host.RunUntil(() => r.Gms.MatchOver, 60 * 60 * 20));
        r.Host.RunFor(5);
        Assert.False(gameOver);
        Assert.Null(r.Gms.Result);
        Assert.Equal("", r.Gms.PercorsoScreenshot ?? "");
        Assert.Equal(SceneNames.Game, r.Host.Scenes.ActiveScene!.Name);
        Assert.Equal(story.Placements.Length, r.Gms.Session!.Log.Placements.Count);
    }

    [Fact]
    public void A_story_the_rules_cannot_play_further_stands_where_it_stops()
    {
        var story = MatchRecordReader.Read(RecordPath("map0-seed7.jsonl")).Story;
        // The sixth placement becomes a copy of the third, whose cell is already taken. Placements
        // 0 to 4 can be played, so a replay asked to start at 10 stands at 5, and running on does
        // not move it.
        story = story with { Placements = story.Placements.SetItem(5, story.Placements[2]) };
        var r = new Replay(story, startAt: 10);
        Assert.Equal(5, r.Driver.Position);
        r.Host.RunFor(5);
        Assert.Equal(5, r.Driver.Position);
        Assert.False(r.Gms.MatchOver);
    }

    [Fact]
    public void At_its_end_a_replay_names_nobody_as_on_turn_and_a_step_back_does_again()
    {
        var story = MatchRecordReader.Read(RecordPath("map2-seed42.jsonl")).Story;
        // The turn tag is named by the landscape scene, hence the wide window.
        var r = new Replay(story, startAt: story.Placements.Length, playing: false, width: 1920, height: 1080);
        TextLabel Tag() => r.Host.Scenes.Find(GameSceneLandscape.TurnTagName)!.GetComponent<TextLabel>()!;
        Assert.True(r.Gms.MatchOver);
        Assert.False(Tag().Enabled);

        r.Key(Key.Left);
        Assert.False(r.Gms.MatchOver);
        Assert.True(Tag().Enabled);
    }

    [Fact]
    public void The_keys_pause_step_jump_and_go_back_where_the_replay_was_opened()
    {
        var story = MatchRecordReader.Read(RecordPath("map1-seed12.jsonl")).Story;
        var r = new Replay(story, startAt: 10, playing: true, speed: 1);
        Assert.True(r.Driver.Playing);
        r.Key(Key.Space);
        Assert.False(r.Driver.Playing);
        r.Host.RunFor(3);
        Assert.Equal(10, r.Driver.Position);

        r.Key(Key.Right);
        Assert.Equal(11, r.Driver.Position);
        Assert.Equal($"11 / {story.Placements.Length}", r.Host.Scenes.Find("ReplayCounter")!.GetComponent<TextLabel>()!.Text);
        // Placements counts from 0, so the step from position 10 to 11 plays Placements[10], and
        // the step back must empty that same cell.
        Assert.False(r.Gms.Rules.At(story.Placements[10].X, story.Placements[10].Y) == MatchRules.Empty);

        r.Key(Key.Left);
        Assert.Equal(10, r.Driver.Position);
        Assert.Equal(MatchRules.Empty, r.Gms.Rules.At(story.Placements[10].X, story.Placements[10].Y));
        Assert.False(r.Driver.Playing);

        // A replay is watched, not played: no undo, no hint, and their buttons are not shown.
        r.Host.PressKey(Key.Z, control: true);
        r.Key(Key.H);
        Assert.Equal(10, r.Driver.Position);
        // Placements[9] is the last move shown at position 10; its cell being filled shows that
        // Ctrl+Z took nothing back.
        Assert.NotEqual(MatchRules.Empty, r.Gms.Rules.At(story.Placements[9].X, story.Placements[9].Y));
        Assert.False(r.Gms.CanUndo);
        // A button that was not built and one that is inactive both count as not shown.
        Assert.False(r.Host.Scenes.Find(GameScene.UndoButtonName)?.ActiveInHierarchy ?? false);
        Assert.False(r.Host.Scenes.Find(GameScene.HintButtonName)?.ActiveInHierarchy ?? false);

        r.Key(Key.End);
        Assert.Equal(story.Placements.Length, r.Driver.Position);
        Assert.True(r.Gms.MatchOver);
        r.Key(Key.Home);
        Assert.Equal(0, r.Driver.Position);

        r.Key(Key.Escape);
        Assert.Equal("Back", r.Host.Scenes.ActiveScene!.Name);
        Assert.Equal("handed back", r.Host.Scenes.ActiveScene.Handoff);
        Assert.Equal(1f, r.Host.Time.TimeScale);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    public void A_press_on_the_bar_jumps_to_the_move_under_it_and_the_buttons_play_and_step(int width, int height)
    {
        var story = MatchRecordReader.Read(RecordPath("map0-seed40.jsonl")).Story;
        var r = new Replay(story, startAt: 5, playing: false, width: width, height: height);
        r.Host.Step(2);

        var bar = r.Host.Scenes.Find("ReplayBar")!.GetComponent<RectTransform>()!;
        var (min, size) = bar.LocalRect;
        var threeQuarters = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(min.X + size.X * 0.75f, min.Y + size.Y / 2), bar.LocalToCanvas);
        Tap(r, threeQuarters, bar);
        // The move nearest to the pressed point is chosen: with 81 placements, three quarters of
        // the bar is 60.75, which gives 61.
        Assert.Equal((int)MathF.Round(story.Placements.Length * 0.75f), r.Driver.Position);

        var at = r.Driver.Position;
        Press(r, "ButtonReplayBack");
        Assert.Equal(at - 1, r.Driver.Position);
        Press(r, "ButtonReplayPlay");
        Assert.True(r.Driver.Playing);
        // Stepping back left the position at one less than this value, so going past it takes two
        // placements, not just one.
        Assert.True(r.Host.RunUntil(() => r.Driver.Position > at, 60 * 20), "playing placed nothing");
    }

    private static void Press(Replay r, string name)
    {
        var rect = r.Host.Scenes.Find(name)!.GetComponent<RectTransform>()!;
        Tap(r, rect.CanvasCenter, rect);
    }

    private static void Tap(Replay r, System.Numerics.Vector2 canvasPoint, RectTransform within)
    {
        var canvas = within.Object.GetComponentInParent<Canvas>()!;
        // The point is in canvas units; the canvas mapping for the current view size turns it into
        // the screen position that a tap needs.
        r.Host.Tap(canvas.GetMapping(r.Host.Context.View.Size).ToTarget(canvasPoint));
        r.Host.Step(3);
    }

    [Fact]
    public void Escape_ends_the_program_when_the_replay_came_from_the_command_line()
    {
        var host = new HeadlessHost();
        host.Register(SceneNames.Game, new GameScene().Build);
        // Only the story is passed, with no scene to go back to, and Escape then asks the host to
        // quit.
        host.Scenes.LoadScene(ReplayRequest.Scene, new ReplayRequest(MatchRecordReader.Read(RecordPath("map0-seed7.jsonl")).Story));
        host.Step(2);
        host.PressKey(Key.Escape);
        host.Step(2);
        Assert.True(host.Context.QuitRequested);
    }

    [Fact]
    public void The_speed_runs_the_match_faster_and_survives_a_jump()
    {
        var story = MatchRecordReader.Read(RecordPath("map0-seed7.jsonl")).Story;
        var r = new Replay(story, startAt: 4, speed: 1);
        r.Driver.CycleSpeed();
        Assert.Equal(2, r.Driver.Speed);
        Assert.Equal(2f, r.Host.Time.TimeScale);
        r.Driver.CycleSpeed();
        // The second CycleSpeed has raised the speed from 2 to 4; the jump must keep both the
        // driver's speed and the host's time scale at that value.
        r.Driver.JumpTo(20);
        r.Host.Step(2);
        Assert.Equal(4, r.Driver.Speed);
        Assert.Equal(4f, r.Host.Time.TimeScale);
        Assert.Equal(20, r.Driver.Position);
    }
}

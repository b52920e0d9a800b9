/*
 * Runs headless matches with computer-held seats and checks what those seats do in the scene:
 * moves, thinking mark, pause, time limit and names. The match tests build a MatchFixture, let its
 * host step until a condition holds, and read the outcome from m.Gms, its live rules and its
 * ComputerSeats. Where a Hard player takes part, CreatePlayer is swapped right after the fixture
 * is built, so that the seats get a player with a 20,000-node budget. The last two classes follow
 * the seat choice itself, first in the settings alone, then from the setup screen's switch into a
 * started match.
 */
using Crossmere.Game.Rules;
using Crossmere.Engine.UI;
using Crossmere.Game.Match;
using Crossmere.Game.Players;
using Crossmere.Game.Scenes;
using Crossmere.Game.Setup;
using Crossmere.Game.Tests.Scenes;
using Crossmere.Game.Tests.Setup;

namespace Crossmere.Game.Tests.Players;

public class ComputerSeatsTests
{
    [Theory]
    [InlineData(0, new[] { SeatKind.Medium, SeatKind.Easy })]
    [InlineData(2, new[] { SeatKind.Easy, SeatKind.Medium, SeatKind.Easy })]
    public void Computer_seats_play_a_time_attack_match_to_its_end_through_taps_and_never_run_out_of_time(int map, SeatKind[] seats)
    {
        var m = new MatchFixture(map, timeAttack: true, seed: 9, seats: seats);
        var expired = 0;
        var placed = 0;
        var marked = false;
        m.Gms.TurnExpired += _ => expired++;
        m.Gms.Placed += (_, _, _) => placed++;
        Assert.True(m.Host.RunUntil(() =>
        {
            // One sighting of the mark is enough: |= keeps it while the run goes on to the end of
            // the match. ThinkingMark is read only while Thinking is true.
            marked |= ((ComputerSeats)m.Gms.Seats!).Thinking && ((ComputerSeats)m.Gms.Seats).ThinkingMark!.ActiveInHierarchy;
            return m.Gms.MatchOver;
        }, 60 * 60 * 20), "the match never ended");
        Assert.Equal(0, expired);
        // Map 0 leaves out the centre mini-grid, so 8 x 9 = 72 cells are played; map 2 plays all
        // nine, 9 x 9 = 81.
        Assert.Equal(map == 0 ? 72 : 81, placed);
        Assert.True(marked, "the thinking mark was never shown");
        // The score kept during play must equal the one worked out afresh from the final board.
        for (var p = 0; p < seats.Length; p++)
            Assert.Equal(RunsReference.Score(m.Gms.quadArray, p), m.Gms.score[p]);
    }

    [Theory]
    [InlineData(SeatKind.Medium)]
    [InlineData(SeatKind.Hard)]
    public void On_its_later_moves_the_computer_takes_the_cell_that_completes_its_own_three(SeatKind level)
    {
        // The person stays out of the computer's way, so a three of its own keeps coming open; each
        // time it does and the person threatens nothing, the searched cell must take it. Hard may
        // rightly wait for a bigger run while the mini-grid has room: it is held to it on the
        // mini-grid's last two cells, where the person would take the other.
        int chances = 0;
        var missed = new List<string>();
        foreach (var seed in new[] { 5, 6, 7 })
        {
            var m = new MatchFixture(0, seed: seed, players: [("Ada", "user_o"), ("", "user_x")], seats: [SeatKind.Person, level]);
            ((ComputerSeats)m.Gms.Seats!).CreatePlayer = kind => kind == SeatKind.Hard ? new HardPlayer { NodeBudget = 20_000 } : kind.CreatePlayer();
            // Raised before the rules take the symbol: they still show the board the computer chose on.
            var before = m.Gms.Rules;
            var computerMoves = 0;
            m.Gms.Placed += (player, x, y) =>
            {
                // The increment runs only when player is 1, so the person's moves are not counted.
                // The computer's first move is skipped, and its second is reported as move 2.
                if (player != 1 || computerMoves++ == 0)
                    return;
                // A mini-grid has nine cells, so nine entries hold any set of legal ones; only the
                // first n are filled in and read.
                Span<int> open = stackalloc int[9];
                var n = before.LegalCells(open);
                // Over the same open cells, best is the most the computer can gain and threat the
                // most the person could. Both stay 0 when no cell is worth anything.
                int best = 0, threat = 0;
                foreach (var c in open[..n])
                {
                    best = Math.Max(best, before.GainAt(MatchRules.X(c), MatchRules.Y(c), 1));
                    threat = Math.Max(threat, before.GainAt(MatchRules.X(c), MatchRules.Y(c), 0));
                }

                // A move counts as a chance only when there is something to gain and nothing to
                // block. The n here is taken before the move, so Hard is judged with two cells
                // open or one.
                if (best == 0 || threat > 0 || (level == SeatKind.Hard && n > 2))
                    return;
                chances++;
                // Gains are compared, not cells, so any of several cells worth the same passes.
                if (before.GainAt(x, y, 1) != best)
                    missed.Add($"seed {seed}, move {computerMoves}: ({x}, {y}) gained {before.GainAt(x, y, 1)} of {best}");
            };
            while (!m.Gms.MatchOver)
            {
                // Stops when the person can move or the match has ended, since the computer's move
                // may be the last one; the check below then leaves the loop before a cell is
                // looked for.
                Assert.True(m.Host.RunUntil(() => m.Gms.MatchOver || (m.Ready && m.Gms.turn == 0 && m.PlayableCells().Count > 0), 60 * 30),
                    "the computer never played");
                if (m.Gms.MatchOver)
                    break;
                // The person's cell: the one worth least to the computer.
                var cell = m.PlayableCells().MinBy(c => (m.Gms.Rules.GainAt(c.X, c.Y, 1), c.X, c.Y));
                // Tuples compare part by part, so cells of equal worth are settled by the lowest
                // X, then the lowest Y, and a seed keeps giving the same person's moves.
                m.Tap(cell.X, cell.Y);
                m.Host.Step();
            }
        }

        // Without a minimum of chances, counted over the three seeds together, an empty list of
        // misses would prove nothing.
        Assert.True(chances >= 3, $"only {chances} chances for a three came up");
        Assert.Empty(missed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Hard_is_held_to_the_clock_only_in_a_run_that_need_not_replay_its_seed(bool replayable)
    {
        // Keeps a reference to every player the seats create, so that the limit set on it
        // afterwards can be read.
        var made = new List<HardPlayer>();
        var m = new MatchFixture(0, seed: 3, players: [("", "user_o"), ("", "user_x")], seats: [SeatKind.Hard, SeatKind.Hard],
            beforeLoad: host => host.Context.Replayable = replayable);
        ((ComputerSeats)m.Gms.Seats!).CreatePlayer = kind =>
        {
            var hard = new HardPlayer { NodeBudget = 20_000 };
            made.Add(hard);
            return hard;
        };
        Assert.True(m.Host.RunUntil(() => m.Gms.Rules.FilledIn(m.Gms.Rules.CurrentSlot) >= 2, 60 * 20), "the computer never played");
        Assert.NotEmpty(made);
        // The factory above sets only the node budget, so a time limit found here was given by the
        // seats. A search cut off by the clock depends on the machine's speed and could choose
        // another cell on replay; the node budget does not.
        Assert.All(made, hard => Assert.Equal(replayable ? null : ComputerSeats.WindowThinkLimit, hard.TimeLimit));
    }

    [Fact]
    public void On_the_computers_turn_a_persons_tap_places_nothing_and_the_computer_taps_after_its_pause()
    {
        var m = new MatchFixture(0, seed: 4, players: [("Ada", "user_o"), ("", "user_x")], seats: [SeatKind.Person, SeatKind.Hard]);
        var seats = (ComputerSeats)m.Gms.Seats!;
        seats.CreatePlayer = kind => kind == SeatKind.Hard ? new HardPlayer { NodeBudget = 20_000 } : kind.CreatePlayer();
        m.WaitUntilReady();
        // The dice may let the person open. One move by the person then passes the turn, so both
        // ways lead to the computer's turn.
        if (m.Gms.turn == 0)
        {
            m.Play(0, 8);
            m.WaitUntilReady();
        }

        Assert.Equal(1, m.Gms.turn);
        // Game time, not wall time, taken once the computer's turn is ready; the pause is measured
        // from here.
        var readyAt = m.Host.Time.Time;
        var cell = m.PlayableCells()[0];
        m.Tap(cell.X, cell.Y);
        Assert.True(m.Cell(cell.X, cell.Y).empty);
        Assert.Equal("Computer (hard)", m.Gms.playerNames[1]);

        Assert.True(m.Host.RunUntil(() => seats.Thinking, 60), "no thinking mark");
        // No countdown runs, yet the window must keep its frames: the pause is counted in game time.
        Assert.True(Crossmere.Game.Scenes.SceneCatalog.KeepsTime(m.Host.Context));
        // Either the turn has passed on or the board is locked after the move; waiting for the
        // turn alone could overlook the second case.
        Assert.True(m.Host.RunUntil(() => m.Gms.turn != 1 || m.Gms.BloccoInterazione, 60 * 10), "the computer never played");
        Assert.True(m.Host.Time.Time - readyAt >= seats.Pause - 0.02, "the computer played before its pause");
        Assert.False(seats.Thinking);
        // Exactly one symbol of player 1 is on the board: the computer's own move, with none added
        // by the person's tap.
        Assert.Equal(1, m.Gms.BoardRows().Sum(r => r.Count(c => c == '1')));
    }
}

public class SeatChoiceTests
{
    [Fact]
    public void A_seat_switched_to_the_computer_takes_its_level_and_a_default_name_follows_it()
    {
        var m = new MatchFixture(0);
        var settings = m.Settings;
        settings.ResetPlayers(2);
        settings.playerNames[0] = "Ada";
        var seat = SeatKind.Person;
        var names = new List<string>();
        // Four steps go once round the cycle: easy, medium, hard and back to a person. Both seats
        // are switched alike, so only the typed name of seat 0 makes the difference.
        for (var i = 0; i < 4; i++)
        {
            seat = seat.Next();
            settings.SetSeat(1, seat);
            settings.SetSeat(0, seat);
            names.Add(settings.playerNames[1]);
        }

        Assert.Equal(["Computer (easy)", "Computer (medium)", "Computer (hard)", "Player 2"], names);
        Assert.Equal(SeatKind.Person, settings.playerSeats[1]);
        Assert.Equal("Ada", settings.playerNames[0]); // a typed name stays
        settings.SetSeat(0, SeatKind.Hard);
        Assert.Equal((SeatKind.Hard, "Ada"), (settings.playerSeats[0], settings.playerNames[0]));
    }
}

public class SeatSwitchTests
{
    [Fact]
    public void The_setup_rows_switch_gives_a_seat_to_the_computer_and_the_match_plays_it()
    {
        var f = new SetupFixture();
        f.ConfirmAndTake(0, 1);
        var row = f.Settings.campoNomePlayer[1]!;
        var seatSwitch = row.FindChild(SelectMapScenePlayers.SeatSwitchName)!;
        var name = row.FindChild(Crossmere.Game.Setup.PlayerNumberScript.NameInputName)!.GetComponent<TextInput>()!;
        var shown = new List<string>();
        // Four taps bring the seat back to a person, so the two taps after the check leave it at
        // medium, the level the match must then start with.
        for (var i = 0; i < 4; i++)
        {
            f.Tap(seatSwitch);
            shown.Add(f.Settings.playerSeats[1] + " " + name.Text);
        }

        Assert.Equal(["Easy Computer (easy)", "Medium Computer (medium)", "Hard Computer (hard)", "Person Player 2"], shown);
        f.Tap(seatSwitch);
        f.Tap(seatSwitch);
        Assert.Equal("Medium", seatSwitch.FindChild("Level")!.GetComponent<TextLabel>()!.Text);

        f.Tap("Avvia Partita");
        f.Host.Step(3);
        var gms = GameManagerScript.Live(f.Host.Context)!;
        Assert.Equal([SeatKind.Person, SeatKind.Medium], gms.PlayerNumber!.playerSeats);
        Assert.Equal("Computer (medium)", gms.playerNames[1]);
        // The computer takes its seat's turns; the person plays one move first when the dice says so.
        Assert.True(f.Host.RunUntil(() => AutoplayBot.CanTap(gms), 60 * 10));
        // The cell (1, 7) lies in the top-left mini-grid. Its coordinates serve directly as a
        // world point, which the camera turns into the screen position to tap.
        if (gms.turn == 0)
        {
            var camera = Crossmere.Engine.Rendering.Camera.FindMain(f.Host.Scenes.Loaded)!;
            f.Host.Tap(camera.WorldToScreen(new System.Numerics.Vector3(1, 7, 0)));
        }

        Assert.True(f.Host.RunUntil(() => gms.BoardRows().Any(r => r.Contains('1')), 60 * 10), "the computer never played");
    }
}

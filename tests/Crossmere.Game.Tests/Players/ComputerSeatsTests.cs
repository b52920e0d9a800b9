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
            marked |= ((ComputerSeats)m.Gms.Seats!).Thinking && ((ComputerSeats)m.Gms.Seats).ThinkingMark!.ActiveInHierarchy;
            return m.Gms.MatchOver;
        }, 60 * 60 * 20), "the match never ended");
        Assert.Equal(0, expired);
        Assert.Equal(map == 0 ? 72 : 81, placed);
        Assert.True(marked, "the thinking mark was never shown");
        for (var p = 0; p < seats.Length; p++)
            Assert.Equal(RunsReference.Score(m.Gms.quadArray, p), m.Gms.score[p]);
    }

    [Fact]
    public void On_the_computers_turn_a_persons_tap_places_nothing_and_the_computer_taps_after_its_pause()
    {
        var m = new MatchFixture(0, seed: 4, players: [("Ada", "user_o"), ("", "user_x")], seats: [SeatKind.Person, SeatKind.Hard]);
        var seats = ((ComputerSeats)m.Gms.Seats!);
        seats.CreatePlayer = kind => kind == SeatKind.Hard ? new HardPlayer { Budget = TimeSpan.FromMilliseconds(30) } : kind.CreatePlayer();
        m.WaitUntilReady();
        if (m.Gms.turn == 0)
        {
            m.Play(0, 8);
            m.WaitUntilReady();
        }

        Assert.Equal(1, m.Gms.turn);
        var readyAt = m.Host.Time.Time;
        var cell = m.PlayableCells()[0];
        m.Tap(cell.X, cell.Y);
        Assert.True(m.Cell(cell.X, cell.Y).empty);
        Assert.Equal("Computer (hard)", m.Gms.playerNames[1]);

        Assert.True(m.Host.RunUntil(() => seats.Thinking, 60), "no thinking mark");
        // No countdown runs, yet the window must keep its frames: the pause is counted in game time.
        Assert.True(Crossmere.Game.Scenes.SceneCatalog.KeepsTime(m.Host.Context));
        Assert.True(m.Host.RunUntil(() => m.Gms.turn != 1 || m.Gms.BloccoInterazione, 60 * 10), "the computer never played");
        Assert.True(m.Host.Time.Time - readyAt >= seats.Pause - 0.02, "the computer played before its pause");
        Assert.False(seats.Thinking);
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
        if (gms.turn == 0)
        {
            var camera = Crossmere.Engine.Rendering.Camera.FindMain(f.Host.Scenes.Loaded)!;
            f.Host.Tap(camera.WorldToScreen(new System.Numerics.Vector3(1, 7, 0)));
        }

        Assert.True(f.Host.RunUntil(() => gms.BoardRows().Any(r => r.Contains('1')), 60 * 10), "the computer never played");
    }
}

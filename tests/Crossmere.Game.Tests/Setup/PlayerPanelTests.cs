/*
 * Checks the player half of the SelectMap scene, from confirming a map to handing the choices to
 * the match. OnMap pages to a map, Conferma Mappa opens the panel, and tapping symbols fills the
 * slots in playerDisponibili, where x marks a slot that still needs a symbol and o a filled one.
 * The start button shows once no x is left. PlayerNumberScript holds the outcome in arrays indexed
 * by player, while the picker's tiles and badges are indexed by symbol, so many checks translate
 * between the two. Other tests cover names, seats, languages and the options overlay.
 */
using Crossmere.Game.Languages;
using System.Numerics;
using Crossmere.Engine.Input;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.UI;
using Crossmere.Game.Art;
using Crossmere.Game.Match;
using Crossmere.Game.Rules;
using Crossmere.Game.Scenes;
using Crossmere.Game.Setup;

namespace Crossmere.Game.Tests.Setup;

public class PlayerPanelTests
{
    /// <summary>
    /// These are the child positions of the symbols in the picker, and the same numbers go into
    /// SymbolTable.DiceRotation, so they must keep to the picker's order.
    /// </summary>
    private const int Circle = 0, Cross = 1, Triangle = 2;

    /// <summary>
    /// Starts from map 0 and pages forward once per step, so map has to lie in 0 to 2 to match the
    /// page reached. Settle is needed after each tap because presses during a glide are ignored.
    /// </summary>
    private static SetupFixture OnMap(int map)
    {
        var f = new SetupFixture();
        for (var i = 0; i < map; i++)
        {
            f.Tap("Mappa Successiva");
            f.Settle();
        }

        return f;
    }

    /// <summary>
    /// ActiveInHierarchy also depends on the panel around the row, so this suits an open player
    /// panel; with the panel closed the tests read the row's own ActiveSelf instead.
    /// </summary>
    private static bool RowShown(SetupFixture f, int row) => f.Settings.campoNomePlayer[row]!.ActiveInHierarchy;

    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    public void Confirming_a_map_opens_the_player_panel_with_a_row_per_player(int map, int players)
    {
        var f = OnMap(map);
        f.Tap("Conferma Mappa");
        Assert.Equal(players, f.Settings.playerNumber);
        Assert.Equal(Enumerable.Repeat("x", players), f.Settings.playerDisponibili);
        Assert.Equal(Enumerable.Range(1, players).Select(n => "Player " + n), f.Settings.playerNames);
        Assert.Equal(new[] { true, true, players == 3 }, Enumerable.Range(0, 3).Select(r => RowShown(f, r)));
        Assert.False(f.Shown(SelectMapScene.MapPanelName));
        Assert.True(f.Shown(SelectMapScene.BackButtonName));
        Assert.False(f.Settings.buttonAvviaPartita!.ActiveSelf);
    }

    [Fact]
    public void With_two_players_the_third_symbol_does_nothing_and_a_released_one_frees_its_holder()
    {
        var f = OnMap(0);
        f.ConfirmAndTake(Triangle, Circle);
        // Badges are listed by symbol but hold a player's number: the triangle was taken first and
        // reads 1, the circle second and reads 2, and -1 marks a symbol nobody holds.
        Assert.Equal(["2", "-1", "1"], new[] { f.BadgeText(Circle), f.BadgeText(Cross), f.BadgeText(Triangle) });
        Assert.True(f.Settings.buttonAvviaPartita!.ActiveSelf);

        // Both slots are filled, so the tap finds no player to give the cross to and must leave
        // the slots as they are.
        f.TapSymbol(Cross);
        Assert.False(f.Badge(Cross).ActiveSelf);
        Assert.Equal(["o", "o"], f.Settings.playerDisponibili);

        f.TapSymbol(Triangle); // player 1 gives the triangle back
        Assert.False(f.Settings.buttonAvviaPartita!.ActiveSelf);
        Assert.Equal(["x", "o"], f.Settings.playerDisponibili);
        Assert.Equal(Color.White, f.Settings.playerColors[0]);
        Assert.Null(f.Settings.playerSprites[0]);
        Assert.Null(f.Settings.cellImagePrefabs[0]);
        Assert.Equal(Vector3.Zero, f.Settings.playerDiceRot[0]);

        f.TapSymbol(Cross);
        Assert.Equal("1", f.BadgeText(Cross));
        Assert.Equal(Palette.Cross, f.Settings.playerColors[0]);
        // The row shows the cross only; the picker's cross tile takes its colour.
        Assert.Equal(new[] { false, true, false }, Enumerable.Range(0, 3).Select(k => f.Settings.campoNomePlayer[0]!.GetChild(k).ActiveSelf));
        Assert.Equal(Palette.Cross, f.Group(Cross).GetComponent<UiImage>()!.Color);
    }

    [Fact]
    public void Releasing_the_middle_player_hides_start_and_the_next_symbol_goes_to_that_player()
    {
        var f = OnMap(2);
        f.ConfirmAndTake(Circle, Cross, Triangle);
        Assert.True(f.Settings.buttonAvviaPartita!.ActiveSelf);
        // The cross was taken second, so player 2 holds it; tapping a held symbol releases it and
        // here opens a gap between two filled slots.
        f.TapSymbol(Cross);
        Assert.False(f.Settings.buttonAvviaPartita!.ActiveSelf);
        Assert.Equal(["o", "x", "o"], f.Settings.playerDisponibili);
        f.TapSymbol(Cross);
        Assert.Equal("2", f.BadgeText(Cross));
        Assert.True(f.Settings.buttonAvviaPartita!.ActiveSelf);
    }

    [Fact]
    public void Start_hands_the_match_full_arrays_and_the_match_plays_them()
    {
        var f = OnMap(2);
        // Time attack is switched on while the map panel is still on show, and must survive both
        // the change of panel and the change of scene.
        f.Tap("Time Attack");
        f.ConfirmAndTake(Triangle, Circle, Cross);
        f.Tap("Avvia Partita");
        f.Host.Step();
        Assert.True(f.Host.Scenes.IsLoaded(SceneNames.Game));
        var s = f.Settings;
        Assert.Equal(3, s.playerNumber);
        Assert.Equal([Palette.Triangle, Palette.Circle, Palette.Cross], s.playerColors);
        Assert.Equal([SymbolNames.Triangle, SymbolNames.Circle, SymbolNames.Cross], s.playerSprites.Select(p => p!.Name));
        Assert.All(s.cellImagePrefabs, Assert.NotNull);
        // Players 1 to 3 took symbols 2, 0 and 1, so the rotations must come out in that order and
        // not in the picker's.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => SymbolTable.DiceRotation(new[] { 2, 0, 1 }[i])), s.playerDiceRot);
        var gms = GameManagerScript.Live(f.Host.Context)!;
        // The match reads the very object the setup filled, which therefore has to outlive the
        // change of scene.
        Assert.Same(s, gms.PlayerNumber);
        Assert.Equal(3, gms.MAX_GIOCATORI);
        Assert.True(gms.PlayerNumber!.TimeAttackActive);
        Assert.Equal(2, gms.PlayerNumber.mapNumber);
    }

    [Fact]
    public void Back_releases_every_symbol_and_keeps_map_time_attack_and_names()
    {
        var f = OnMap(1);
        f.Tap("Time Attack");
        f.ConfirmAndTake(Cross, Circle);
        f.Tap(f.Obj("Player2").FindChild("NomeGiocatore")!);
        f.Host.TypeText("Bo");
        f.Key(Key.Escape); // ends the edit; Enter would start the match
        f.Tap(SelectMapScene.BackButtonName);

        Assert.True(f.Shown(SelectMapScene.MapPanelName));
        Assert.False(f.Shown(SelectMapScene.PlayerPanelName));
        Assert.False(f.Shown(SelectMapScene.BackButtonName));
        Assert.False(f.Settings.buttonAvviaPartita!.ActiveSelf);
        Assert.All(Enumerable.Range(0, 3), k => Assert.False(f.Badge(k).ActiveSelf));
        Assert.All(Enumerable.Range(0, 3), k => Assert.Equal("-1", f.BadgeText(k)));
        // With the panel closed ActiveInHierarchy would be false anyway; ActiveSelf shows that the
        // rows themselves were switched off.
        Assert.All(Enumerable.Range(0, 3), r => Assert.False(f.Settings.campoNomePlayer[r]!.ActiveSelf));
        Assert.Equal(["x", "x"], f.Settings.playerDisponibili);
        Assert.Equal([Color.White, Color.White], f.Settings.playerColors);
        Assert.Equal([null, null], f.Settings.playerSprites);
        Assert.Equal([null, null], f.Settings.cellImagePrefabs);
        Assert.Equal([Vector3.Zero, Vector3.Zero], f.Settings.playerDiceRot);
        Assert.Equal(1, f.Settings.mapNumber);
        Assert.True(f.Settings.TimeAttackActive);
        Assert.Equal(["Player 1", "Bo"], f.Settings.playerNames);
        Assert.All(Enumerable.Range(0, 3), k => Assert.Equal(Color.White, f.Group(k).GetComponent<UiImage>()!.Color));

        // Escape on the map panel now leaves for Start; back on the player panel it went back.
        f.ConfirmAndTake(Circle);
        // No name is being edited this time, so Escape acts as Back and frees the circle.
        f.Key(Key.Escape);
        Assert.True(f.Shown(SelectMapScene.MapPanelName));
        Assert.Equal(["x", "x"], f.Settings.playerDisponibili);
        Assert.Empty(f.UnknownLoads);
    }

    [Fact]
    public void Names_are_kept_as_typed_and_a_new_confirmation_resets_them()
    {
        var f = OnMap(2);
        f.Tap("Conferma Mappa");
        var input1 = f.Obj("Player1").FindChild("NomeGiocatore")!;
        f.Tap(input1);
        // The spaces at both ends must reach the record untrimmed, even after the tap on another
        // field has ended this edit.
        f.Host.TypeText("  Zoë ");
        f.Tap(f.Obj("Player3").FindChild("NomeGiocatore")!);
        f.Key(Key.Backspace); // the whole name was selected: it is cleared
        Assert.Equal(["  Zoë ", "Player 2", ""], f.Settings.playerNames);

        // Back and confirm again: the record starts over, and the inputs show what will be played.
        f.Tap(SelectMapScene.BackButtonName);
        f.Tap("Conferma Mappa");
        Assert.Equal(["Player 1", "Player 2", "Player 3"], f.Settings.playerNames);
        // The input is the same object that was typed into before, so its text has to be rewritten
        // along with the record, or the screen would still show the old name.
        Assert.Equal("Player 1", input1.GetComponent<TextInput>()!.Text);
    }

    private static TextInput NameInput(SetupFixture f, int row) =>
        f.Obj(PlayerNumberScript.RowNames[row]).FindChild(PlayerNumberScript.NameInputName)!.GetComponent<TextInput>()!;

    /// <summary>
    /// Tapping the field selects the whole name, so one Backspace clears it, and an empty name
    /// leaves it blank. Escape ends the edit so that later keys go to the panel again.
    /// </summary>
    private static void Rename(SetupFixture f, int row, string name)
    {
        f.Tap(NameInput(f, row).Object);
        f.Key(Key.Backspace);
        f.Host.TypeText(name);
        f.Key(Key.Escape);
    }

    [Fact]
    public void The_next_setup_opens_with_the_names_and_seats_the_last_match_started_with_and_a_cleared_name_plays_as_its_default()
    {
        var f = OnMap(2);
        f.Tap("Conferma Mappa");
        Rename(f, 0, "Ada");
        var seat = f.Obj("Player2").FindChild(SelectMapScenePlayers.SeatSwitchName)!;
        // Two taps take the seat from a person past the easy computer to the medium one.
        f.Tap(seat);
        f.Tap(seat);
        // A blank name is replaced at the start according to the seat: the empty one on the
        // computer's seat becomes Computer (medium), and the three spaces on a person's seat
        // become Player 3.
        Rename(f, 1, "");
        Rename(f, 2, "   ");
        f.TapSymbol(Triangle);
        f.TapSymbol(Circle);
        f.TapSymbol(Cross);
        f.Tap("Avvia Partita");
        f.Host.Step();
        Assert.Equal(["Ada", "Computer (medium)", "Player 3"], GameManagerScript.Live(f.Host.Context)!.PlayerNumber!.playerNames);

        // A new setup in the same run: the same players, no symbols yet.
        f.Host.Load(SceneNames.SelectMap);
        f.Host.Step();
        f.Settle();
        // The new setup opens on map 0 again, so two presses are needed to get back to the
        // three-player map.
        for (var i = 0; i < 2; i++)
        {
            f.Tap("Mappa Successiva");
            f.Settle();
        }

        f.Tap("Conferma Mappa");
        Assert.Equal(["Ada", "Computer (medium)", "Player 3"], f.Settings.playerNames);
        Assert.Equal([SeatKind.Person, SeatKind.Medium, SeatKind.Person], f.Settings.playerSeats);
        Assert.Equal(["Ada", "Computer (medium)", "Player 3"], Enumerable.Range(0, 3).Select(r => NameInput(f, r).Text));
        Assert.Equal(["x", "x", "x"], f.Settings.playerDisponibili);
        Assert.All(Enumerable.Range(0, 3), k => Assert.False(f.Badge(k).ActiveSelf));
        f.Host.Step();
        Assert.Equal("Computer", f.Obj("Player2").FindChild(SelectMapScenePlayers.SeatSwitchName)!.FindChild("Kind")!.GetComponent<TextLabel>()!.Text);

        // A two-player map takes the first two.
        f.Tap(SelectMapScene.BackButtonName);
        // Next wraps from map 2 to map 0, which has two seats, so the third remembered player is
        // left out.
        f.Tap("Mappa Successiva");
        f.Settle();
        f.Tap("Conferma Mappa");
        Assert.Equal(["Ada", "Computer (medium)"], f.Settings.playerNames);
    }

    [Fact]
    public void Going_back_hides_all_rows_and_a_two_player_map_then_shows_two()
    {
        var f = OnMap(2);
        f.Tap("Conferma Mappa");
        f.Tap(SelectMapScene.BackButtonName);
        Assert.All(Enumerable.Range(0, 3), r => Assert.False(f.Settings.campoNomePlayer[r]!.ActiveSelf));
        f.Tap("Mappa Successiva");
        f.Settle();
        f.Tap("Conferma Mappa");
        Assert.Equal(new[] { true, true, false }, Enumerable.Range(0, 3).Select(r => RowShown(f, r)));
    }

    [Fact]
    public void A_second_settings_object_replaces_the_first_with_fresh_values()
    {
        var f = OnMap(2);
        f.Tap("Time Attack");
        f.ConfirmAndTake(Circle, Cross, Triangle);
        // The reference is kept because Settings looks the object up afresh on each use and finds
        // the new one after the load.
        var first = f.Settings;
        f.Host.Load(SceneNames.SelectMap);
        f.Host.Step(2);
        Assert.False(first.IsAlive);
        Assert.Single(f.Host.Scenes.FindObjectsOfType<PlayerNumberScript>());
        Assert.Equal(0, f.Settings.mapNumber);
        Assert.False(f.Settings.TimeAttackActive);
    }

    [Fact]
    public void Every_name_is_drawn_inside_its_row()
    {
        var f = OnMap(2);
        f.Tap("Conferma Mappa");
        string[] names = ["Wolfeschlegelsteinhausenbergerdorff", "مرحبا بالعالم", "\U0001F600\U0001F3B2 Ada", "A\u0007\u202EB"];
        var measurer = new WidthPerChar();
        for (var i = 0; i < 3; i++)
        {
            var field = f.Obj(PlayerNumberScript.RowNames[i]).FindChild("NomeGiocatore")!;
            f.Tap(field);
            f.Host.TypeText(names[i == 2 ? 3 : i]);
            var label = field.GetComponent<TextInput>()!.TextComponent!;
            var box = label.Object.GetComponent<RectTransform>()!.SizeDelta;
            // The lines, font size and visible text are read only after layout has run for this
            // box, and the width is checked with the same measurer that laid it out.
            label.EnsureLayout(measurer, box);
            Assert.Single(label.Lines);
            Assert.True(measurer.MeasureWidth(label.Lines[0], label.AppliedFontSize) <= box.X, $"{label.Lines[0]} is wider than its field");
            Assert.DoesNotContain(label.VisibleText, c => char.IsControl(c) || c == '\u202E');
        }

        Assert.EndsWith("…", f.Obj("Player1").FindChild("NomeGiocatore")!.GetComponent<TextInput>()!.TextComponent!.Lines[0]);
        // Stored as typed, up to the field's limit of text elements.
        Assert.Equal(names[0][..SelectMapScenePlayersLimit], f.Settings.playerNames[0]);
    }

    /// <summary>
    /// The first name has 35 letters, so the record keeps 24 of them, up to
    /// Wolfeschlegelsteinhausen. They are plain letters of one char each, so slicing by char agrees
    /// with a limit counted in text elements.
    /// </summary>
    private const int SelectMapScenePlayersLimit = 24;

    // Wide glyphs, so that a long name must be cut even at the smallest size.
    private sealed class WidthPerChar : ITextMeasurer
    {
        /// <summary>
        /// A char is as wide as the font size, so 24 chars at size 10 measure 240.
        /// </summary>
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => text.Length * fontSize;

        public float LineHeight(float fontSize) => fontSize * 1.2f;
    }

    [Fact]
    public void The_options_overlay_puts_the_panel_on_show_away_and_brings_it_back()
    {
        var f = OnMap(0);
        f.Settings.ApriMenu();
        Assert.False(f.Obj(SelectMapScene.MapPanelName).ActiveSelf);
        f.Settings.ChiudiMenu();
        Assert.True(f.Obj(SelectMapScene.MapPanelName).ActiveSelf);
        f.Tap("Conferma Mappa");
        // The same round on the player panel shows that closing the menu brings back the panel
        // that was open, not a fixed one.
        f.Settings.ApriMenu();
        Assert.False(f.Obj(SelectMapScene.PlayerPanelName).ActiveSelf);
        Assert.True(f.Obj(SelectMapScene.MapPanelName).ActiveSelf == false);
        f.Settings.ChiudiMenu();
        Assert.True(f.Obj(SelectMapScene.PlayerPanelName).ActiveSelf);
    }

    [Fact]
    public void An_untyped_name_reads_in_the_language_shown_and_follows_it_and_the_seat_while_a_typed_name_stays()
    {
        var f = OnMap(2);
        f.Tap("Conferma Mappa");
        var language = GameLanguage.Of(f.Host.Context);
        language.Choose(Language.Find("de")!);
        f.Host.Step();
        Assert.Equal(["Spieler 1", "Spieler 2", "Spieler 3"], f.Settings.playerNames);

        var seat = f.Obj("Player2").FindChild(SelectMapScenePlayers.SeatSwitchName)!;
        f.Tap(seat);
        f.Host.Step();
        // Typing makes this name the player's own, so the later change to Japanese must leave it
        // alone.
        Rename(f, 2, "Ada");
        Assert.Equal(["Spieler 1", "Computer (leicht)", "Ada"], f.Settings.playerNames);
        Assert.Equal(("Computer", "Leicht"), (SeatText(seat, "Kind"), SeatText(seat, "Level")));

        language.Choose(Language.Find("ja")!);
        f.Host.Step();
        string[] japanese = ["プレイヤー1", "CPU (かんたん)", "Ada"];
        Assert.Equal(japanese, f.Settings.playerNames);
        Assert.Equal(japanese, Enumerable.Range(0, 3).Select(r => NameInput(f, r).Text));
        Assert.Equal(("CPU", "かんたん"), (SeatText(seat, "Kind"), SeatText(seat, "Level")));

        // Back to a person: the seat's default in the language shown, not the one it was named in.
        f.Tap(seat);
        f.Tap(seat);
        f.Tap(seat);
        // From easy, three taps pass medium and one more level before returning to a person, a
        // cycle of four. This seat was last a person's in German, so the Japanese text proves that
        // the default is made anew.
        Assert.Equal("プレイヤー2", f.Settings.playerNames[1]);
    }

    private static string SeatText(Crossmere.Engine.Scenes.SceneObject seat, string label) =>
        seat.FindChild(label)!.GetComponent<TextLabel>()!.Text;
}

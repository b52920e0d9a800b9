using Crossmere.Engine.Input;
using Crossmere.Engine.UI;
using Crossmere.Game.Match;
using Crossmere.Game.Scenes;

namespace Crossmere.Game.Tests.Setup;

public class SetupKeyboardTests
{
    private static string? FocusedName(SetupFixture f) => f.Host.Context.Ui.Focused?.Object.Name;

    [Fact]
    public void A_whole_setup_by_keyboard_alone()
    {
        var f = new SetupFixture();
        f.Key(Key.Right);
        f.Settle();
        f.Key(Key.Right);
        f.Settle();
        Assert.Equal(2, f.Settings.mapNumber);
        f.Key(Key.T);
        Assert.True(f.Settings.TimeAttackActive);

        // Tab walks the map panel in reading order.
        var seen = new List<string?>();
        for (var i = 0; i < 6; i++)
        {
            f.Key(Key.Tab);
            seen.Add(FocusedName(f));
        }

        Assert.Equal(["Pulsante Start", "Pulsante Opzioni", "Mappa Precedente", "Mappa Successiva", "Time Attack", "Conferma Mappa"], seen);
        f.Key(Key.Enter); // presses the focused confirm button
        Assert.True(f.Shown(SelectMapScene.PlayerPanelName));

        // On the player panel: back, options, the three symbols, the names, in that order.
        f.Key(Key.Tab);
        f.Key(Key.Tab);
        f.Key(Key.Tab);
        Assert.Equal("Circle", FocusedName(f));
        f.Key(Key.Tab);
        f.Key(Key.Space); // the cross to player 1
        f.Key(Key.Tab, shift: true);
        f.Key(Key.Space); // the circle to player 2
        f.Key(Key.Tab);
        f.Key(Key.Tab);
        f.Key(Key.Enter); // the triangle to player 3
        Assert.Equal(new[] { "1", "2", "3" }, new[] { f.BadgeText(1), f.BadgeText(0), f.BadgeText(2) });

        f.Key(Key.Tab);
        Assert.Equal("NomeGiocatore", FocusedName(f));
        f.Host.TypeText("Tess");
        f.Key(Key.Escape); // ends the edit only; Enter would start the match
        Assert.False(f.Host.Scenes.IsLoaded(SceneNames.Game));
        Assert.Equal("Tess", f.Settings.playerNames[0]);

        f.Key(Key.Escape); // back to the map panel, symbols released
        Assert.True(f.Shown(SelectMapScene.MapPanelName));
        f.Key(Key.Enter); // the focus is gone with its panel: Enter confirms the map on show
        Assert.True(f.Shown(SelectMapScene.PlayerPanelName));
        for (var k = 0; k < 3; k++)
            f.TapSymbol(k);
        f.Key(Key.Enter);
        f.Host.Step();
        Assert.True(f.Host.Scenes.IsLoaded(SceneNames.Game));
        Assert.NotNull(GameManagerScript.Live(f.Host.Context));
    }

    [Fact]
    public void Letters_typed_into_a_name_are_not_shortcuts()
    {
        var f = new SetupFixture();
        f.Tap("Conferma Mappa");
        f.Tap(f.Obj("Player1").FindChild("NomeGiocatore")!);
        f.Host.Input.Enqueue(s =>
        {
            s.PressKey(Key.T);
            s.Type("t");
        });
        f.Host.PlayScript();
        f.Key(Key.Escape); // ends the edit only
        Assert.Equal("t", f.Settings.playerNames[0]);
        Assert.True(f.Shown(SelectMapScene.PlayerPanelName));
        Assert.False(f.Settings.TimeAttackActive);
        Assert.False(f.Host.Context.Ui.FocusedInput?.IsFocused ?? false);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void Enter_in_a_name_ends_the_edit_and_starts_the_match_once_every_player_holds_a_symbol(int symbols, bool starts)
    {
        var f = new SetupFixture();
        f.Tap("Conferma Mappa");
        for (var k = 0; k < symbols; k++)
            f.TapSymbol(k);
        f.Tap(f.Obj("Player1").FindChild("NomeGiocatore")!);
        f.Host.TypeText("Ada");
        f.Key(Key.Enter);
        f.Host.Step(2);

        Assert.Equal("Ada", f.Settings.playerNames[0]);
        Assert.False(f.Host.Context.Ui.FocusedInput?.IsFocused ?? false);
        Assert.Equal(starts, f.Host.Scenes.IsLoaded(SceneNames.Game));
    }
}

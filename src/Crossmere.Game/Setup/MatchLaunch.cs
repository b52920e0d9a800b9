using Crossmere.Game.Rules;
using Crossmere.Engine.Scenes;
using Crossmere.Game.Players;

namespace Crossmere.Game.Setup;

/// <summary>Starting straight in "Game": the settings object made exactly as the setup screen would fill it.</summary>
public static class MatchLaunch
{
    /// <summary>
    /// Creates "Player number" (it survives scene loads and replaces an older one) for
    /// <paramref name="map"/>, the players as (name, symbol name) in setup order, and time attack.
    /// The list is assumed checked: 2 or 3 players, distinct known symbols. <paramref name="seats"/>
    /// says which seats the computer plays, and at what level (all people when left out).
    /// </summary>
    public static PlayerNumberScript CreateSettings(GameContext context, int map,
        IReadOnlyList<(string Name, string Symbol)> players, bool timeAttack, IReadOnlyList<SeatKind>? seats = null)
    {
        var obj = new SceneObject(PlayerNumberScript.ObjectName);
        // Survivors are always loaded, so the record wakes at once and its creation runs before the fields are set.
        context.Scenes.KeepAcrossLoads(obj);
        var settings = obj.AddComponent(new PlayerNumberScript { datiSprite = SymbolTable.Create() });
        settings.ResetPlayers(players.Count);
        for (var i = 0; i < players.Count; i++)
        {
            var symbol = SymbolTable.IndexOf(players[i].Symbol);
            if (symbol < 0)
                throw new ArgumentException($"\"{players[i].Symbol}\" is not a symbol.", nameof(players));
            settings.AssignSymbol(i, symbol);
            var seat = seats != null && i < seats.Count ? seats[i] : SeatKind.Person;
            settings.playerSeats[i] = seat;
            // A default name (the command line's "Player 2") reads in the language shown.
            settings.playerNames[i] = string.IsNullOrWhiteSpace(players[i].Name) || SeatNames.IsDefault(players[i].Name, i)
                ? settings.SeatDefaultName(i)
                : players[i].Name;
        }

        settings.mapNumber = map;
        settings.TimeAttackActive = timeAttack;
        return settings;
    }

    /// <summary>Another match with the settings of the last one: the old controller goes, "Player number" stays.</summary>
    public static void PlayAgainWithSameSettings(GameContext context)
    {
        context.Scenes.Destroy(context.Scenes.Find(Match.GameManagerScript.ObjectName));
        context.Scenes.LoadScene(Scenes.SceneNames.Game);
    }
}

public static class MatchAutomation
{
    /// <summary>
    /// Lets a bot play: it taps like a person through the input. With <paramref name="matches"/>
    /// above 0 it calls <paramref name="quit"/> once that many matches are over; until then, when
    /// there is no results scene, the next match starts straight away, from
    /// <paramref name="nextMatchScene"/> ("Game" again, or the setup screen when the run began there).
    /// The bot plays the setup screen too.
    /// </summary>
    public static Match.AutoplayBot AddAutoplay(GameContext context, int matches, Action quit, string nextMatchScene = Scenes.SceneNames.Game)
    {
        var obj = new SceneObject("Autoplay");
        context.Scenes.KeepAcrossLoads(obj);
        obj.AddComponent<SetupAutoplayBot>();
        var bot = obj.AddComponent(new Match.AutoplayBot { Matches = matches });
        var menus = obj.AddComponent(new Shell.MenuAutoplay());
        // With a results screen, each match ends there for a moment; its bot plays again or quits.
        var results = obj.AddComponent(new Results.ResultsAutoplay());
        bot.QuitRequested += () =>
        {
            if (context.Scenes.IsRegistered(Match.GameManagerScript.ResultsScene))
                results.QuitAfterNextResults(quit);
            else
                quit();
        };
        bot.NextMatchRequested += () =>
        {
            if (context.Scenes.IsRegistered(Match.GameManagerScript.ResultsScene))
                return; // the results screen carries on from here
            if (menus.SawMenus)
            {
                // Started from the menus: back to the start screen for the next play.
                Shell.SceneFlow.LoadClearingMatch(context, Scenes.SceneNames.Start);
                return;
            }

            context.Scenes.Destroy(context.Scenes.Find(Match.GameManagerScript.ObjectName));
            context.Scenes.LoadScene(nextMatchScene);
        };
        return bot;
    }

    /// <summary>Writes every match to <paramref name="path"/> as JSON lines.</summary>
    public static Match.MatchRecordWriter AddRecord(GameContext context, string path, int seed)
    {
        var obj = new SceneObject("Match Record");
        context.Scenes.KeepAcrossLoads(obj);
        return obj.AddComponent(new Match.MatchRecordWriter { Recorder = Match.MatchRecorder.Create(path), Seed = seed });
    }
}

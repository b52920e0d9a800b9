using Crossmere.Engine.Hosting;
using Crossmere.Engine.Scenes;

namespace Crossmere.Game.Setup;

/// <summary>Starting straight in "Game": the settings object made exactly as the setup screen would fill it.</summary>
public static class MatchLaunch
{
    /// <summary>
    /// Creates "Player number" (it survives scene loads and replaces an older one) for
    /// <paramref name="map"/>, the players as (name, symbol name) in setup order, and time attack.
    /// The list is assumed checked: 2 or 3 players, distinct known symbols.
    /// </summary>
    public static PlayerNumberScript CreateSettings(GameContext context, int map,
        IReadOnlyList<(string Name, string Symbol)> players, bool timeAttack)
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
            if (!string.IsNullOrWhiteSpace(players[i].Name))
                settings.playerNames[i] = players[i].Name;
        }

        settings.mapNumber = map;
        settings.TimeAttackActive = timeAttack;
        return settings;
    }
}

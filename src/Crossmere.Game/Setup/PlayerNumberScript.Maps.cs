using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;
using Crossmere.Game.Match;
using Crossmere.Game.Rules;

namespace Crossmere.Game.Setup;

// The map panel: browsing the maps, the page dots, time attack, confirming and going back.
public sealed partial class PlayerNumberScript
{
    /// <summary>The grey of the other page dots and of time attack while off.</summary>
    public const string GreyHex = "909097";

    /// <summary>Shows the next map (after the last, the first); ignored until the carousel has settled.</summary>
    public void MappaSuccessiva()
    {
        if (!InteractionButtonMap || mappa.Length == 0)
            return;
        InteractionButtonMap = false;
        mapNumber++;
        if (mapNumber >= mappa.Length)
            mapNumber = 0;
        updateMapUI(-1, true);
    }

    /// <summary>Shows the previous map (before the first, the last); ignored until the carousel has settled.</summary>
    public void MappaPrecedente()
    {
        if (!InteractionButtonMap || mappa.Length == 0)
            return;
        InteractionButtonMap = false;
        mapNumber--;
        if (mapNumber < 0)
            mapNumber = mappa.Length - 1;
        updateMapUI(-1, true);
    }

    /// <summary>
    /// Shows map <paramref name="index"/> (-1: the current one) in the name, the description and
    /// the dots; with <paramref name="goToBottom"/> the carousel glides to its page too.
    /// </summary>
    public void updateMapUI(int index, bool goToBottom)
    {
        if (index != -1)
            mapNumber = index;
        if (mapNumber < 0 || mapNumber >= mappa.Length)
            return;
        var map = mappa[mapNumber];
        if (refNomeMappa != null)
            refNomeMappa.Text = map.nomeMappa;
        if (refDescrizioneMappa != null)
            refDescrizioneMappa.Text = map.descrizioneMappa;
        if (refPanelPoint != null)
        {
            var grey = hexToColor(GreyHex);
            for (var k = 0; k < refPanelPoint.ChildCount; k++)
                if (refPanelPoint.GetChild(k).GetComponent<UiImage>() is { } dot)
                    dot.Color = k == mapNumber ? Color.White : grey;
        }

        if (goToBottom)
            scrollRectScript?.GoToButton(mapNumber);
    }

    /// <summary>Switches time attack; its button is white while on and grey while off.</summary>
    public void SwitchTimeAttack()
    {
        TimeAttackActive = !TimeAttackActive;
        if (refButtonTimeAttack != null)
            refButtonTimeAttack.Color = TimeAttackActive ? Color.White : hexToColor(GreyHex);
    }

    /// <summary>True when the match has a board for map <paramref name="map"/>.</summary>
    public static bool HasLayout(int map) => BoardLayout.PlayOrder(map) != null;

    /// <summary>Players a map is played by: 2 or 3, or 0 for a map without a board.</summary>
    public static int PlayersFor(int map) => map switch
    {
        0 or 1 => 2,
        2 => 3,
        _ => 0,
    };

    /// <summary>
    /// Confirms the map on show: fresh player slots for it and the player panel in place of the
    /// map panel. A map the match has no board for is refused, so no match can start on one.
    /// </summary>
    public void SelectMap()
    {
        if (!HasLayout(mapNumber))
            return;
        ResetPlayers(PlayersFor(mapNumber));
        RecallPlayers();
        for (var i = 0; i < playerNumber && i < campoNomePlayer.Length; i++)
            campoNomePlayer[i]?.SetActive(true);
        panelMappa?.SetActive(false);
        UISelezionePlayer?.SetActive(true);
        // The way back to the map panel appears with the player panel.
        BackButton?.SetActive(true);
    }

    /// <summary>
    /// From the player panel back to the map panel: every symbol is released and the rows hidden;
    /// the map, time attack and the names stay. On the map panel it does nothing.
    /// </summary>
    public void Indietro(SceneObject? refPulsante)
    {
        if (panelMappa is { ActiveSelf: true })
            return;
        foreach (var row in campoNomePlayer)
            row?.SetActive(false);
        if (Picker is { } picker)
        {
            for (var i = 0; i < picker.ChildCount && i < SymbolTable.Count; i++)
            {
                var group = picker.GetChild(i);
                if (group.ChildCount < 2)
                    continue;
                var badge = group.GetChild(1);
                var label = badge.GetComponentInChildren<TextLabel>(includeInactive: true);
                if (label != null && TryReadHolder(label.Text, out var n) && n >= 1)
                {
                    if (n - 1 < playerDisponibili.Length)
                        playerDisponibili[n - 1] = FreeSlot;
                    ImpostaColore(badge, n - 1, false);
                    label.Text = "-1";
                }

                badge.SetActive(false);
            }
        }

        buttonAvviaPartita?.SetActive(false);
        panelMappa?.SetActive(true);
        UISelezionePlayer?.SetActive(false);
        refPulsante?.SetActive(false);
    }
}

using Crossmere.Game.Rules;
using System.Numerics;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;
using Crossmere.Game.Languages;

namespace Crossmere.Game.Setup;

/// <summary>
/// The seat switch at the end of a setup row: each press moves the seat on from a person to the
/// computer at easy, medium and hard, and back to a person. A name still at its default follows
/// the seat and the language.
/// </summary>
public sealed class SeatSwitch : FollowsLanguage
{
    public PlayerNumberScript? settings;
    public int index;
    public TextLabel? kindLabel;
    public TextLabel? levelLabel;
    public TextInput? nameInput;

    private SeatKind _shown = (SeatKind)(-1);

    /// <summary>The seat this row's player has now.</summary>
    public SeatKind Seat => settings != null && index < settings.playerSeats.Length ? settings.playerSeats[index] : SeatKind.Person;

    /// <summary>The switch's action: the next kind of seat.</summary>
    public void Switch()
    {
        if (settings == null || index >= settings.playerSeats.Length)
            return;
        settings.SetSeat(index, Seat.Next());
        nameInput?.SetTextWithoutNotify(settings.playerNames[index]);
        Show();
    }

    // A new map resets the seats to people: the switch, and a name field still at a default, follow.
    protected override void LateUpdate()
    {
        if (Seat == _shown)
            return;
        if (settings != null && nameInput != null && index < settings.playerNames.Length && SeatNames.IsDefault(nameInput.Text, index))
            nameInput.SetTextWithoutNotify(settings.playerNames[index]);
        Show();
    }

    // A name still at its default reads in the new language, in the settings and in its field.
    protected override void Apply(Language language)
    {
        if (settings != null && index < settings.playerNames.Length && SeatNames.IsDefault(settings.playerNames[index], index))
        {
            settings.playerNames[index] = settings.SeatDefaultName(index);
            nameInput?.SetTextWithoutNotify(settings.playerNames[index]);
        }

        Show();
    }

    private void Show()
    {
        _shown = Seat;
        var computer = _shown.IsComputer();
        var language = Owner.Current;
        if (kindLabel != null)
        {
            kindLabel.Text = Texts.In(language, computer ? "seats.computer" : "seats.person");
            kindLabel.Object.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, computer ? 22 : 2);
        }

        if (levelLabel != null)
        {
            levelLabel.Text = SeatNames.LevelKey(_shown) is { } level ? Texts.In(language, level) : "";
            levelLabel.Enabled = computer;
        }
    }
}

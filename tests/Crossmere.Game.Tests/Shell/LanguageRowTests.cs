/*
 * Checks the language row of the options: the cycle it steps through, the texts and the layout
 * that change with it, and a language the fonts cannot draw. OptionsOverStart opens the overlay
 * over the start scene, and each press is then judged by the labels on screen and by the stored
 * code. The order the tests lean on is Portuguese, Arabic, Japanese, English, Italian.
 */
using Crossmere.Engine.UI;
using Crossmere.Game.Languages;
using Crossmere.Game.Scenes;
using Crossmere.Game.Shell;

namespace Crossmere.Game.Tests.Shell;

/// <summary>The options' language row: a press shows the next language at once, over the scene behind too, and stores it.</summary>
public class LanguageRowTests
{
    private const string Card = "Canvas_Opzioni/Panel/Card/";
    private const string Row = Card + MenuOptionsScene.LanguageRowName + "/";

    private static string TextOf(ShellFixture shell, string path) => shell.Scenes.Find(path)!.GetComponent<TextLabel>()!.Text;

    /// <summary>
    /// The caller owns the returned fixture and disposes it. A language passed in is stored before
    /// the first scene loads, so that scene already shows it.
    /// </summary>
    private static ShellFixture OptionsOverStart(string? stored = null)
    {
        var shell = new ShellFixture();
        if (stored != null)
            shell.Host.Context.Settings.SetText(LanguageChoice.SettingsKey, stored);
        shell.Load(SceneNames.Start);
        shell.Press("[UI]/Canvas Start/" + StartScene.OptionsButtonName);
        return shell;
    }

    [Fact]
    public void A_press_moves_to_the_next_language_stores_it_and_every_open_text_reads_again()
    {
        using var shell = OptionsOverStart();
        Assert.Equal("English", TextOf(shell, Row + "ButtonLanguage/Label"));
        Assert.Equal("OPTIONS", TextOf(shell, Card + "Title"));

        shell.Press(Row + "ButtonLanguage");

        Assert.Equal("it", shell.Host.Context.Settings.GetText(LanguageChoice.SettingsKey));
        Assert.Equal("Italiano", TextOf(shell, Row + "ButtonLanguage/Label"));
        Assert.Equal("OPZIONI", TextOf(shell, Card + "Title"));
        Assert.Equal("Musica", TextOf(shell, Card + "Music/Label"));
        Assert.Equal("SÌ", TextOf(shell, Card + "Music/Toggle/State"));
        // The start screen behind the overlay, and the how-to pages not open until now, change too.
        Assert.Equal("GIOCA", TextOf(shell, "[UI]/Canvas Start/" + StartScene.PlayButtonName + "/Label"));
        shell.Press(Card + "ButtonHowToPlay");
        Assert.Contains("IL TABELLONE", shell.Scenes.Find("Canvas_Opzioni/Panel")!.GetComponentsInChildren<TextLabel>().Select(l => l.Text));
    }

    [Fact]
    public void Arabic_reads_from_the_right_and_the_next_language_turns_it_back()
    {
        // Brazilian Portuguese comes just before Arabic in the cycle, so one press reaches Arabic
        // and a second one Japanese.
        using var shell = OptionsOverStart(stored: "pt-BR");
        var track = shell.Scenes.Find(Card + "Music/Toggle")!.GetComponent<RectTransform>()!;
        // These are copies of the values, taken before the layout turns; the transform itself
        // changes with each press.
        var leftToRight = (track.AnchorMin, track.AnchoredPosition);
        Assert.False(shell.Host.Context.View.RightToLeft);

        shell.Press(Row + "ButtonLanguage");

        Assert.Equal("العربية", TextOf(shell, Row + "ButtonLanguage/Label"));
        Assert.True(shell.Host.Context.View.RightToLeft);
        // In the mirrored layout the switch hangs from the left edge (anchor X of 0) and its
        // horizontal offset has changed sign: -20 would become 20.
        Assert.Equal((new System.Numerics.Vector2(0, 0.5f), -leftToRight.AnchoredPosition with { Y = leftToRight.AnchoredPosition.Y }),
            (track.AnchorMin, track.AnchoredPosition with { Y = -track.AnchoredPosition.Y }));

        shell.Press(Row + "ButtonLanguage");

        Assert.Equal("日本語", TextOf(shell, Row + "ButtonLanguage/Label"));
        Assert.False(shell.Host.Context.View.RightToLeft);
        // Turning back must give exactly the first values, so that changing languages again and
        // again does not shift the row.
        Assert.Equal(leftToRight, (track.AnchorMin, track.AnchoredPosition));
    }

    [Fact]
    public void A_stored_choice_shows_from_the_first_scene()
    {
        using var shell = new ShellFixture();
        shell.Host.Context.Settings.SetText(LanguageChoice.SettingsKey, "de");
        shell.Load(SceneNames.Start);
        Assert.Equal("SPIELEN", TextOf(shell, "[UI]/Canvas Start/" + StartScene.PlayButtonName + "/Label"));
        Assert.Equal("Drei Gratisspiele am Tag, dann ein kurzes Video.", TextOf(shell, "[UI]/Canvas Start/Credits Note"));
    }

    [Fact]
    public void A_language_no_font_draws_is_named_as_such_and_not_chosen_and_the_next_press_moves_on()
    {
        using var shell = new ShellFixture();
        // The renderer is built for its effect on the context, not for the object: through it the
        // language row learns which letters can be drawn.
        _ = new SceneRenderer(shell.Host.Context, new LatinAndArabicOnly());
        shell.Host.Context.Settings.SetText(LanguageChoice.SettingsKey, "ar");
        shell.Load(SceneNames.Start);
        shell.Press("[UI]/Canvas Start/" + StartScene.OptionsButtonName);

        // Japanese follows Arabic, and this machine cannot draw it. The button names it by its
        // code, in Arabic, and the stored choice stays "ar".
        shell.Press(Row + "ButtonLanguage");

        Assert.Equal("ja: لا يمكن عرضها", TextOf(shell, Row + "ButtonLanguage/Label"));
        Assert.Equal("ar", shell.Host.Context.Settings.GetText(LanguageChoice.SettingsKey));
        // The reason is given in the language still in use, as the refused one could not be drawn.
        Assert.Equal(Texts.In(Language.Find("ar")!, "options.cannotShowWhy"), shell.Overlay!.notice!.Text);

        // The row must remember that Japanese was refused. Starting again from the stored "ar"
        // would offer it at each press and never get to English.
        shell.Press(Row + "ButtonLanguage");

        Assert.Equal("English", TextOf(shell, Row + "ButtonLanguage/Label"));
        Assert.Equal("en", shell.Host.Context.Settings.GetText(LanguageChoice.SettingsKey));
    }

    /// <summary>A machine whose fonts have no CJK letters.</summary>
    private sealed class LatinAndArabicOnly : Engine.Rendering.IRenderer, Engine.Rendering.ITextMeasurer
    {
        public Engine.Rendering.ITextMeasurer Text => this;

        public void DrawFrame(Engine.Rendering.DrawList list) { }

        public void RenderToImage(Engine.Rendering.DrawList list, Engine.Rendering.PixelImage into) { }

        /// <summary>
        /// A fixed width for each character keeps the layout predictable without a font: ten
        /// characters at size 20 measure 120.
        /// </summary>
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => text.Length * fontSize * 0.6f;

        public float LineHeight(float fontSize) => fontSize;

        public bool CanDraw(ReadOnlySpan<char> text)
        {
            // One letter in this range, which holds the kana and the common CJK ideographs, is
            // enough to refuse the text. Arabic letters lie below it and pass.
            foreach (var c in text)
                if (c is >= '\u2E80' and <= '\u9FFF')
                    return false;
            return true;
        }
    }
}

using Crossmere.Game.Languages;

namespace Crossmere.Game.Tests.Languages;

public class LanguageChoiceTests
{
    // Each case: the variables set (NAME=value;...), then the language shown.
    [Theory]
    [InlineData("LANGUAGE=sv:de:fr;LC_ALL=fr_FR.UTF-8;LANG=it_IT", "de")]
    [InlineData("LANGUAGE=sv:nb;LC_ALL=fr_FR.UTF-8;LANG=it_IT", "fr")]
    [InlineData("LC_MESSAGES=ja_JP.UTF-8;LANG=de_DE.UTF-8", "ja")]
    [InlineData("LC_ALL=;LC_MESSAGES=es_ES@euro;LANG=de_DE", "es")]
    [InlineData("LANG=de_AT.UTF-8", "de")]
    [InlineData("LANG=pt_BR.UTF-8", "pt-BR")]
    [InlineData("LANG=pt_PT", "pt-BR")]
    [InlineData("LANG=ar_EG.UTF-8", "ar")]
    [InlineData("LC_ALL=C;LANG=de_DE.UTF-8", "en")]
    [InlineData("LC_ALL=C.UTF-8", "en")]
    [InlineData("LANG=POSIX", "en")]
    [InlineData("LANG=sv_SE.UTF-8", "en")]
    [InlineData("", "en")]
    public void The_desktop_language_comes_from_the_variables_in_gettext_order(string variables, string shown)
    {
        var set = variables.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(v => v.Split('=', 2)).ToDictionary(v => v[0], v => v[1]);
        Assert.Equal(shown, LanguageChoice.Resolve(null, null, name => set.GetValueOrDefault(name)).Code);
    }

    [Theory]
    [InlineData("ja", "it", "ja")] // the command line over the stored choice
    [InlineData(null, "it", "it")] // the stored choice over the desktop
    [InlineData(null, "xx", "de")] // a stored code the game does not know falls to the desktop
    [InlineData(null, "", "de")]
    public void The_command_line_wins_then_the_stored_choice_then_the_desktop(string? commandLine, string stored, string shown)
    {
        var language = LanguageChoice.Resolve(Language.Find(commandLine), stored, name => name == "LANG" ? "de_DE.UTF-8" : null);
        Assert.Equal(shown, language.Code);
    }
}

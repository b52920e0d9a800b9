using Crossmere.Engine.Rendering;
using Crossmere.Game.Languages;

namespace Crossmere.Game.Setup;

/// <summary>One map of the setup screen's list: its name and description as shown, and its picture.</summary>
public sealed class Mappa
{
    public string nomeMappa = "";
    public string descrizioneMappa = "";
    public Sprite? spriteMappa;

    /// <summary>The keys of the name and the description; <see cref="nomeMappa"/> and <see cref="descrizioneMappa"/> hold their texts in the language shown.</summary>
    public string chiaveNome = "";
    public string chiaveDescrizione = "";

    /// <summary>Reads the name and the description in <paramref name="language"/>.</summary>
    public void Traduci(Language language)
    {
        nomeMappa = Texts.In(language, chiaveNome);
        descrizioneMappa = Texts.In(language, chiaveDescrizione);
    }
}

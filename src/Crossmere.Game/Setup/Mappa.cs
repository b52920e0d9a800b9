using Crossmere.Engine.Rendering;

namespace Crossmere.Game.Setup;

/// <summary>One map of the setup screen's list: its name and description as shown, and its picture.</summary>
public sealed class Mappa
{
    public string nomeMappa = "";
    public string descrizioneMappa = "";
    public Sprite? spriteMappa;
}

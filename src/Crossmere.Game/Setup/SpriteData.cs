using System.Numerics;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;

namespace Crossmere.Game.Setup;

/// <summary>One symbol: its colour, what a taken cell receives, its pictures and the dice face that shows it.</summary>
public sealed class SpriteData
{
    public string nomeSprite = "";
    public Color coloreSprite = Color.White;
    public Template? prefabCell;
    public Sprite? spriteUser;
    public Sprite? spriteActiveState;
    public Sprite? spriteDisableState;
    public Vector3 spriteDiceRot;
}

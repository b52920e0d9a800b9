using System.Numerics;
using Crossmere.Engine.Scenes;

namespace Crossmere.Engine.Rendering;

/// <summary>The design size the window's game view draws at; the view itself belongs to the UI above.</summary>
public interface IDesignSize
{
    Vector2 Size { get; }
}

public static class GameContextRendering
{
    extension(GameContext context)
    {
        /// <summary>The window's scene drawing, when there is a window; null in a headless run.</summary>
        public ICameraRenderer? SceneRenderer
        {
            get => context.FindPart<ICameraRenderer>();
            set => context.SetPart(value);
        }

        /// <summary>The design size of the game view: what a camera without a picture of its own draws into.</summary>
        public Vector2 ViewSize => context.Part<IDesignSize>().Size;
    }
}

using Crossmere.Engine.Scenes;

namespace Crossmere.Engine.Physics;

public static class GameContextPhysics
{
    extension(GameContext context)
    {
        /// <summary>The point query over the loaded scenes' colliders.</summary>
        public Physics2D Physics => context.Part<Physics2D>();
    }
}

using Crossmere.Engine.Scenes;

namespace Crossmere.Engine.Tweening;

public static class GameContextTweens
{
    extension(GameContext context)
    {
        /// <summary>The tween step: every running tween, advanced once per frame.</summary>
        public TweenManager Tweens => context.Part<TweenManager>();
    }
}

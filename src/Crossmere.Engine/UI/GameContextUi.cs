using Crossmere.Engine.Scenes;

namespace Crossmere.Engine.UI;

public static class GameContextUi
{
    extension(GameContext context)
    {
        /// <summary>Routes the pointer to the UI controls; run by the frame loop before the updates.</summary>
        public UiEventSystem Ui => context.Part<UiEventSystem>();

        /// <summary>The game view: which layout the window shows and the design size it is drawn at.</summary>
        public GameView View => context.Part<GameView>();
    }
}

using Crossmere.Engine.Scenes;

namespace Crossmere.Engine.Audio;

public static class GameContextAudio
{
    extension(GameContext context)
    {
        /// <summary>The sound device: the host's, or a silent one that keeps playback time.</summary>
        public IAudioDevice Audio => context.Part<IAudioDevice>();
    }
}

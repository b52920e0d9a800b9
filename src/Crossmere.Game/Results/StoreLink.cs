using Crossmere.Engine.Hosting;
using Crossmere.Game.Shell;

namespace Crossmere.Game.Results;

/// <summary>The store link of the share text: the service setting of this run, checked when it was read.</summary>
public static class StoreLink
{
    public static string Current(GameContext context) => ShellServices.Of(context).Services.StoreLink;
}

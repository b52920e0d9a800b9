using Crossmere.Engine.Scenes;

namespace Crossmere.Engine.Timing;

/// <summary>A named operation to run once after some game time; cancel it through this handle.</summary>
public sealed class DelayedCall
{
    internal DelayedCall(Component owner, string name, Action action, double due)
    {
        Owner = owner;
        Name = name;
        Action = action;
        Due = due;
    }

    public Component Owner { get; }

    public string Name { get; }

    internal Action Action { get; }

    /// <summary>The game time at which it runs.</summary>
    public double Due { get; }

    /// <summary>True until it has run or was cancelled.</summary>
    public bool IsPending { get; internal set; } = true;

    public void Cancel() => IsPending = false;
}

namespace Crossmere.Engine.Timing;

/// <summary>
/// What the scheduler needs of whoever owns a sequence or a delayed call (a component): whether it
/// still lives, whether it is shown, and a name for the log.
/// </summary>
public interface ITimedOwner
{
    bool IsAlive { get; }

    bool IsActive { get; }

    /// <summary>The name of the owner's object, as the log names it.</summary>
    string OwnerName { get; }
}

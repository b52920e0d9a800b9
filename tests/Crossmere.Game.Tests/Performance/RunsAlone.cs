namespace Crossmere.Game.Tests.Performance;

/// <summary>
/// Tests that count the process's garbage collections: they run after the parallel ones, one at a
/// time, so no other test's garbage is counted as theirs.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunsAlone
{
    public const string Name = "Runs alone";
}

namespace Kerbside.Game.Tests;

/// <summary>
/// Tests that measure the process (its managed memory) run alone, after the others: tests running beside them on
/// other threads allocate too, and their garbage would be counted as the measured run's.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunAloneCollection
{
    public const string Name = "Runs alone";
}

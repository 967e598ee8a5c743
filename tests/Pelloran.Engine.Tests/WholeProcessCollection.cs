namespace Pelloran.Engine.Tests;

/// <summary>
/// Tests that are thrown off by other tests running in the same process go here: they run one at a time, after the
/// rest. Every other test has its own host and runs alongside the others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WholeProcessCollection
{
    public const string Name = "Whole process";
}

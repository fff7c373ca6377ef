namespace LapLot.Tests.Engine;

/// <summary>
/// Every test that builds a world: a world points the process-wide log at its own sink, so these run
/// one at a time and never beside another test that reads or swaps the log.
/// </summary>
[CollectionDefinition("World", DisableParallelization = true)]
public class WorldCollection
{
}

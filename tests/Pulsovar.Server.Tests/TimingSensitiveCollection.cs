namespace Pulsovar.Server.Tests;

/// <summary>
/// Tests that measure how long the server takes to answer run alone, after the others: next to a flood of
/// log-ins hashing on every core, a deadline check measures the machine, not the server.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class TimingSensitiveCollection
{
    public const string Name = "timing-sensitive";
}

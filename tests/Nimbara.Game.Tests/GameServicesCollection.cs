namespace Nimbara.Game.Tests;

/// <summary>Tests that set the process-wide game services run one at a time so they cannot see each other's fakes.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameServicesCollection
{
    public const string Name = "Game services";
}

/*
 * Keeps tests that share process-wide game state from running in parallel.
 */
namespace Roadwise.Game.Tests;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStateCollection
{
    public const string Name = "game state";
}

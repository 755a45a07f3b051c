namespace Bramlot.Game.Tests;

/// <summary>
/// Tests that count the bytes a frame allocates run alone, after the others: the game's assets
/// (clips, meshes, sprites) are the process's, and another test's engine making or letting go of
/// one in the middle of a measured frame must not be counted against it.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocation counts";
}

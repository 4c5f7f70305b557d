namespace Knotwick.Game.Tests;

/// <summary>
/// Tests that count the bytes a frame allocates on its thread: they run by themselves, after the others, because a
/// collection set off by another test's thread in the middle of a frame can charge this thread with the unused rest
/// of its allocation block (up to several kilobytes that were never allocated).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class QuietProcessCollection
{
    public const string Name = "quiet process";
}

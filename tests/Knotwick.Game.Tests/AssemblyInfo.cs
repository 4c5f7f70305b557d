// The game's singletons and saved settings are process-wide: run these tests one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]

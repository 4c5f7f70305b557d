// the smoke tests start whole game processes; one at a time keeps them from competing for the display
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]

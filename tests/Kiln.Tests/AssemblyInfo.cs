// The engine has one world at a time; tests that step it cannot run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// The engine has one world at a time; tests that run it cannot run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

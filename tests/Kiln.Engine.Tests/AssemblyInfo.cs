// One engine world exists at a time (static facades), so tests of this assembly run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

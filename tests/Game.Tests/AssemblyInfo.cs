// Game behaviours publish themselves in class-wide instance fields, so scene tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]

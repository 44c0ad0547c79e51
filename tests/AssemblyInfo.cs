using Xunit;

// The game keeps its live controllers and choices in statics (as the scenes expect), so tests that run scenes must
// not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

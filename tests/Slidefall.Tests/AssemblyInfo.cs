// The game keeps some state in statics (singleton caches, switches, the effect pool); tests that build a
// world run one at a time so none of it leaks between them.
[assembly: Xunit.v3.Parallelization(Mode = Xunit.Sdk.ParallelMode.None)]

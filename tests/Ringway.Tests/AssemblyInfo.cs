using Xunit;

// The game keeps its flags in statics (as the game does on every screen), and scenario runs
// in this process share them: tests run one at a time so that none sees another's flags.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

using Xunit;

// Test classes run in parallel (one collection per class). Each runtime keeps the game's state itself and each
// case makes its own data folder; the slow tiers' cases share one collection (OneAtATimeCollection) and run one
// at a time.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]

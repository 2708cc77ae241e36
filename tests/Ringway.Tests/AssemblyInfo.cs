using Xunit;

// Test classes run in parallel (xunit's default: one collection per class). Each runtime keeps the game's
// state itself, and each case makes its own data folder; the real-window and packaging cases share one
// collection (Tiers.RealWindow) so they run one at a time.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]

// The game's managers are static singletons, so game tests play one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// The game's managers are static singletons, so game tests play one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// Every session's log is checked for unexpected error lines once its test has run.
[assembly: Zorvek.Game.Tests.LogCheck]

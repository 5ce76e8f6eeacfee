// Test classes that lay scenes out in this process share one collection: the engine (Engine.World), the log and
// the application folders are process-wide. Window tests that run no engine here have a screen of their own and
// run beside them.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, MaxParallelThreads = 2)]

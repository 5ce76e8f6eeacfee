// Each class of window tests has a screen of its own (see WindowDisplay), and scenes laid out in this process take
// turns at the engine (see Headless), so classes run side by side.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, MaxParallelThreads = 3)]

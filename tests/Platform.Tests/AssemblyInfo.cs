// One engine runs at a time (Engine.World), and the log, the application's folders and the tag list are
// process-wide, so the tests of this assembly run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// The windows share one virtual display, and one engine runs at a time (Engine.World) with a process-wide
// log and application folders, so the tests of this assembly run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

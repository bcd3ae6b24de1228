// The game keeps process-wide state (the event bus, single instances, counters), so its
// tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

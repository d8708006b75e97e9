// The game keeps process-wide state (the selected level, the selection flag), so its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

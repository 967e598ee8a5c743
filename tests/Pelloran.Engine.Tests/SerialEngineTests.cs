// Engine tests share process-wide state (the log, the current host, tween runners) and several count the
// bytes allocated on their thread, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

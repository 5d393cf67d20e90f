// The game keeps process-wide service references (the live controllers, the tween host, the save store),
// as its start-up and cold restart expect; tests that drive them must not run at the same time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

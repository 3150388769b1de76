// Window tests share one X display; running them one after another keeps windows apart and timings steady.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

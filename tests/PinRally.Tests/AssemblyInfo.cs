// The engine keeps one current world, clock, input and preference store per process: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// Game tests share process-wide singletons (the profile, mission level counters, the shared random generator).
[assembly: CollectionBehavior(DisableTestParallelization = true)]

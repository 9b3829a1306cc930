// The engine keeps one current world per process, so the tests of an assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

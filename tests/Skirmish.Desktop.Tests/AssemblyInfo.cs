// The engine has one current runtime per thread and process-wide registries: run tests one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

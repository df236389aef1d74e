// The program's start installs process-wide content and engine state: run tests one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

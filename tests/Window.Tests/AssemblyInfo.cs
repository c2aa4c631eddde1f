// Program.Main writes to the process-wide console; keep these tests in one line.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// Metadata readers open the built files; nothing here needs to run in parallel.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

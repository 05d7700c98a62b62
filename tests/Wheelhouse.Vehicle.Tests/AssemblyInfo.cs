// Tests drive one engine host at a time through the engine's statics.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// Engine state is process-wide: cases run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

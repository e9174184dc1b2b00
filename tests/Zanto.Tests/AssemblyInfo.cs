// Engine worlds, the host channel and the logic's single instance are process-wide, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

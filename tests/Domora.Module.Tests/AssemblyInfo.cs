// Engine worlds, the host channel and the module registries are process-wide, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

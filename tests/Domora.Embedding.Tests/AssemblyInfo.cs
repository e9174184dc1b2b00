// The module's bridge and host channel are process-wide: one module at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

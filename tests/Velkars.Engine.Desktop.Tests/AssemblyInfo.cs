// Engine state (the world, the render registry, shader and quality settings) is process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

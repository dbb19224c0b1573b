// the scene reader and the test's scene tables share the app's class-level state
[assembly: CollectionBehavior(DisableTestParallelization = true)]

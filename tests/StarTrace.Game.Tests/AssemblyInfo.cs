// Registered static instances (level controller, drawing input) are shared by every world in the process.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// The profile, the level controller, the ad service and the drawing input are registered in static fields.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// The profile, the level controller and the ad service are registered in static fields.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

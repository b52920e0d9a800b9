// The match controller is reached through one static instance, as the scenes expect, so the
// match tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

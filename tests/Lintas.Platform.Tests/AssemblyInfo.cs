// The physics library keeps pools in statics shared by every world (contact arbiters among them), and they
// are not made for two worlds stepping at once: tests that did took from each other's pools, which showed as
// stray bytes in the tests that count them. Tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

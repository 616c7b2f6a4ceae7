// The physics library keeps pools in statics shared by every world (contact arbiters among them), and they
// are not made for two worlds stepping at once, as parallel test classes did: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

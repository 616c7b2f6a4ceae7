// Game code keeps a few process-wide values (money cache, stored settings, shared inputs): tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

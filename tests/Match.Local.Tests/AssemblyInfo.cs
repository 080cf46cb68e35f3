// Servers and clients run threads of their own: tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]

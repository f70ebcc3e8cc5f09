// The engine keeps process-wide state (time, the running host, service singletons): tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

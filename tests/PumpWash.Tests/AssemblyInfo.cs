// The managers are static singletons: two games at once in one process would meet in Instance.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

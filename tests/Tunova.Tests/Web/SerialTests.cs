// The client's services are static (the web facade, the settings registry, sign-in, analytics),
// and several test classes set them up their own way: the classes of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

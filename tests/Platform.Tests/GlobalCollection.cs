namespace Platform.Tests;

[CollectionDefinition("Global", DisableParallelization = true)]
public class GlobalCollection;

namespace Platform.Tests;

// Engine tests share Time, Input, Scene.Current and the host's static flags.
[CollectionDefinition("Global", DisableParallelization = true)]
public sealed class GlobalCollection;

[CollectionDefinition("Global", DisableParallelization = true)]
public sealed class GlobalCollection
{
}

/*
 * Keeps tests that change static state from running beside others.
 */
namespace Wire.Tests;

[CollectionDefinition("Global", DisableParallelization = true)]
public sealed class GlobalCollection
{
}

namespace Lintas.Platform.Tests;

/// <summary>Fuzz runs measure the process's memory, so they run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class FuzzCollection
{
    public const string Name = "Fuzz";
}

namespace Lintas.Desktop.Tests;

/// <summary>
/// Test classes that run a game inside the test process. A game installs process-wide services (the
/// settings store, the ad network, the engine for content), so two of them must not run at once.
/// </summary>
[CollectionDefinition(Name)]
public sealed class InProcessGame
{
    public const string Name = "In-process game";
}

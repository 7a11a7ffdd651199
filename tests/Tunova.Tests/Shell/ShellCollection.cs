namespace Tunova.Tests.Shell;

/// <summary>
/// The shell is static at its edges (the scene manager's singleton, the settings registry, the wipe), so the classes
/// that start it run apart from every other test.
/// </summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class ShellCollection
{
    public const string NAME = "shell";
}

namespace Morvane.Window.Tests;

/// <summary>
/// Tests that swap the process's console to read what the program prints: they run on their own, after the
/// others, so no other test's output can land in what they read.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessConsole
{
    public const string Name = "Process console";
}

namespace Wallwarden.Tests.Window;

/// <summary>Tests that open a real window: one at a time, because they share the display and its input focus.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}

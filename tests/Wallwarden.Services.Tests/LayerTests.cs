/*
 * Checks the layering on the compiled assemblies by reading the references recorded in them. A
 * project reference that no code uses is normally not recorded, so these tests see real use.
 */
using System.Reflection;
using Wallwarden.Contracts;
using Wallwarden.Game.Platform.Services;

namespace Wallwarden.Services.Tests;

/// <summary>Services use only Contracts; Contracts use nothing; the game talks to its services through Contracts, never the server.</summary>
public sealed class LayerTests
{
    /// <summary>
    /// Names come from a type in each assembly, so a renamed assembly is still found. The list is
    /// an upper bound: an allowed reference may be absent, but one outside it fails.
    /// </summary>
    public static TheoryData<string, string[]> Layers => new()
    {
        { typeof(ServicesHost).Assembly.GetName().Name!, ["Wallwarden.Contracts"] },
        { typeof(ServiceError).Assembly.GetName().Name!, [] },
        { typeof(GameServicesClient).Assembly.GetName().Name!, ["Wallwarden.Engine", "Wallwarden.Contracts"] },
    };

    [Theory, MemberData(nameof(Layers))]
    public void Each_project_references_only_the_layers_below_it(string assembly, string[] allowed)
    {
        var ours = Assembly.Load(assembly).GetReferencedAssemblies()
            .Select(a => a.Name!)
            .Where(n => n.StartsWith("Wallwarden", StringComparison.Ordinal));

        Assert.All(ours, n => Assert.Contains(n, allowed));
    }

    [Fact]
    public void Contracts_depend_on_the_base_library_alone()
    {
        var names = typeof(ServiceError).Assembly.GetReferencedAssemblies().Select(a => a.Name!);

        // netstandard is the one accepted name without the System prefix, and the last argument
        // makes a failure name the offending reference.
        Assert.All(names, n => Assert.True(n.StartsWith("System", StringComparison.Ordinal) || n == "netstandard", n));
    }
}

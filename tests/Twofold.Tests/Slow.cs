using Xunit.Abstractions;
using Xunit.Sdk;

namespace Twofold.Tests;

/// <summary>
/// A test that starts the game as a process of its own, opens a window, or plays whole games by the hint: it takes
/// seconds, not milliseconds.
/// <c>dotnet test --filter 'Category!=Slow'</c> leaves such tests out while working. Window tests carry it by themselves.
/// </summary>
[TraitDiscoverer("Twofold.Tests.SlowDiscoverer", "Twofold.Tests")]
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Method)]
public sealed class SlowAttribute : Attribute, ITraitAttribute;

/// <summary>Gives <see cref="SlowAttribute"/>, and the window tests' own attributes, the category "Slow".</summary>
public sealed class SlowDiscoverer : ITraitDiscoverer
{
    public const string Category = "Category";
    public const string Value = "Slow";

    public IEnumerable<KeyValuePair<string, string>> GetTraits(IAttributeInfo traitAttribute) => [new(Category, Value)];
}

using Xunit;

namespace TinyGarage.Window.Tests;

/// <summary>As <see cref="WindowFactAttribute"/> for a theory.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute(params string[] alsoNeeded) { Skip = WindowNeeds.Skip(alsoNeeded); }
}

namespace TinyGarage.Engine;

/// <summary>
/// One command-line option: its name, the placeholder of its value (null for a flag), the help text (lines of at most
/// about 70 characters) and, for a value, a check that returns why the value is refused, or null when it is good.
/// </summary>
public sealed record CommandOption(string Name, string? Value, string Help, Func<string, string?>? Check = null)
{
    public bool IsFlag => Value == null;
}

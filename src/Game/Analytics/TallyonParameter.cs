namespace VantorProject;

/// <summary>One parameter of an event: a name with a text value.</summary>
public readonly record struct TallyonParameter(string Name, string Value);

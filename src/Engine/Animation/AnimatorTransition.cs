namespace TinyGarage.Engine;

/// <summary>A move from one state (or any, "*") to another when every condition holds.</summary>
public sealed class AnimatorTransition
{
    public string From { get; set; } = "*";
    public string To { get; set; } = "";
    public Dictionary<string, bool> When { get; set; } = new();

    /// <summary>Wait until the current clip has played to its end.</summary>
    public bool ExitTime { get; set; }
}

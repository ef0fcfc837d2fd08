namespace TinyGarage.Engine;

/// <summary>Wait inside a routine for a number of scaled seconds.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

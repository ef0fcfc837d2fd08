namespace VantorProject;

/// <summary>Settings fixed when the game is built.</summary>
public static class GameSettings
{
    /// <summary>The store page of the game, opened by the rate button; empty when the build sets none.</summary>
    public static string StoreUrl { get; internal set; } =
        typeof(GameSettings).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
            .Cast<System.Reflection.AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "StoreUrl")?.Value ?? "";
}

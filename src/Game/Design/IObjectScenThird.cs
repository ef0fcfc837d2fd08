namespace VantorProject;

/// <summary>The contract of a design tool: its per-frame work, its activation, and the choice made in its popup.</summary>
public interface IObjectScenThird
{
    /// <summary>Whether the tool counts as done; the design tools never are.</summary>
    bool IsRepair { get; }

    /// <summary>Per-frame work while the tool is active and the stage is not paused.</summary>
    void Update();

    /// <summary>Per fixed-step work while active and not paused.</summary>
    void FixedUpdate();

    /// <summary>Called each time the tool becomes the active tool.</summary>
    void CreatingTexture();

    /// <summary>Applies the choice made in the tool's popup: a colour, a <see cref="Enumerators.Stiker"/> or a sprite.</summary>
    void SelectContent(object param);
}

namespace VantorProject;

/// <summary>How the main menu's exit door behaves: it quits after a held press, or it is not shown at all.</summary>
public enum ExitDoorMode { Hold = 0, Kiosk = 1 }

namespace VantorProject;

/// <summary>Nothing reads or writes game data between launches; the interface exists for the accessor only.</summary>
public interface IDataManager { }

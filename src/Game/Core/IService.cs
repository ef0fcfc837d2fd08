namespace VantorProject;

/// <summary>A game service ticked by the locator.</summary>
public interface IService
{
    void Init();
    void Update();
    void FixedUpdate();
}

using TinyGarage.Engine;

namespace VantorProject;

/// <summary>A page or popup: a plain object owning one instance of its layout template.</summary>
public interface IUiElement
{
    Template? Template { get; }
    void Init();
    Template? GetResources(string path);
    void Update();
    void Reset();
    void Show();
    void Hide();
}

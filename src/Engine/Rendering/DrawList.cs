namespace TinyGarage.Engine;

/// <summary>What to draw this frame, back to front; produced by the engine, drawn by the host.</summary>
public sealed class DrawList
{
    private readonly List<DrawCommand> _commands = new();
    public IReadOnlyList<DrawCommand> Commands => _commands;
    public Color ClearColor { get; set; } = new(0.12f, 0.13f, 0.2f);
    public void Add(in DrawCommand c) => _commands.Add(c);
    public void Clear() => _commands.Clear();
    public int Count => _commands.Count;

    /// <summary>Commands whose source is a component on the object at <paramref name="path"/>.</summary>
    public IEnumerable<DrawCommand> From(SceneObject obj) => _commands.Where(c => c.Source is Component comp && comp.SceneObject == obj);

    /// <summary>Index of the first command drawn for the object, or −1.</summary>
    public int IndexOf(SceneObject obj)
    {
        for (var i = 0; i < _commands.Count; i++)
            if (_commands[i].Source is Component c && c.SceneObject == obj) return i;
        return -1;
    }
}

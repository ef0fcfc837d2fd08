using TinyGarage.Engine;

namespace VantorProject;

/// <summary>
/// The design stage of one car level: owns the paint, sticker and disc tools, knows which one is active, and passes
/// the frame tick to it unless a design popup has paused the stage. The stage may always be left.
/// </summary>
public class DesignCar
{
    private Enumerators.ToolsThird _stateTool;
    private readonly Dictionary<Enumerators.ToolsThird, IObjectScenThird> _objectScenThirds;
    private IObjectScenThird? _activeTool;

    public DesignCar(Transform obj, GameCar? car)
    {
        ObjScen = obj;
        IsPause = false;
        IsRepair = true;
        _stateTool = Enumerators.ToolsThird.PAINTING;
        _objectScenThirds = new Dictionary<Enumerators.ToolsThird, IObjectScenThird>
        {
            [Enumerators.ToolsThird.PAINTING] = new PaintCar(ObjScen, this),
            [Enumerators.ToolsThird.PAINT_STICKERS] = new PaintStickersCar(ObjScen, this),
            [Enumerators.ToolsThird.SUBSTITUTION] = new SubstitutionDiscCar(ObjScen, this),
        };
    }

    public bool IsRepair { get; set; }
    public Transform ObjScen { get; set; }
    public IObjectScenThird? ActiveTool => _activeTool;
    public bool IsPause { get; set; }
    public Enumerators.ToolsThird StateTool => _stateTool;

    public IObjectScenThird Tool(Enumerators.ToolsThird state) => _objectScenThirds[state];

    public void ChangeStateTool(Enumerators.ToolsThird state)
    {
        if (!_objectScenThirds.TryGetValue(state, out var tool))
            throw new ArgumentOutOfRangeException(nameof(state), $"there is no design tool {Enumerators.Name(state)}");
        _stateTool = state;
        _activeTool = tool;
        _activeTool.CreatingTexture();
    }

    public PaintCar? GetPaintCar() => _objectScenThirds[Enumerators.ToolsThird.PAINTING] as PaintCar;

    public void Update()
    {
        if (IsPause) return;
        _activeTool?.Update();
    }

    public void FixedUpdate()
    {
        if (IsPause) return;
        _activeTool?.FixedUpdate();
    }

    /// <summary>Lets go of the editable copies of the car picture when the level is left, so they can be freed.</summary>
    public void FreeTextures()
    {
        foreach (var tool in _objectScenThirds.Values)
            if (tool is CarPictureTool picture) picture.FreeTexture();
        _activeTool = null;
    }
}

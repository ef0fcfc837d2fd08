using TinyGarage.Engine;

namespace VantorProject;

/// <summary>
/// The pressure gauge (<see cref="GaugePopup"/>): while the pump is parked on a valve its needle turns from 180° (empty)
/// clockwise at 21° a second, the level inflates the flat tyres meanwhile, and at 333° and over the tyre is full.
/// </summary>
public class PSIpopup : GaugePopup
{
    public const float FullAngle = 333f;

    private static readonly object _sync = new();

    public PSIpopup(SceneObject canvas) : base(canvas) { }

    protected override string TemplatePath => "UI/Popup/PSI_Popup";
    protected override Enumerators.SoundCode LoopSound => Enumerators.SoundCode.USE_TOOL_PUMP;

    /// <summary>Every visit to a valve starts again at empty.</summary>
    protected override void StartNeedle()
    {
        if (_arrow != null) _arrow.LocalRotation = MathUtil.FromZ(180f);
    }

    public override void Update()
    {
        lock (_sync)
        {
            if (_arrow == null) return;
            var z = Normalised(MathUtil.ToEuler(_arrow.Rotation).Z);
            if (z < FullAngle)
            {
                if (!IsPump) return;
                _arrow.Rotate(0, 0, -TurnSpeed * World.Time.DeltaTime);
                if (_handle != null) AppManager.GameManager.GetGameCarActiv()?.RepairTire(_handle.indexTire);
                return;
            }
            if (_handle == null || _handle.IsRepair) return;
            var handle = _handle;
            handle.ComplictPump();
            AppManager.GameManager.GetGameCarActiv()?.complictPump(handle.indexTire);
            Finish();
        }
    }

    private static float Normalised(float degrees)
    {
        var a = degrees % 360f;
        return a < 0 ? a + 360f : a;
    }
}

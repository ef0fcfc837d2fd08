using System.Numerics;
using TinyGarage.Engine;

namespace VantorProject;

/// <summary>
/// The fuel gauge (<see cref="GaugePopup"/>): while the nozzle is parked on the filler its needle turns clockwise from
/// the angle it remembers; the tank is full when the needle passes 0°. The remembered angle falls by a fixed step per
/// frame that gets smaller at every visit, so a fill that is interrupted resumes a little behind where it stopped.
/// </summary>
public class GasPopup : GaugePopup
{
    private Vector3 _rotarrow;
    public int index;

    public GasPopup(SceneObject canvas) : base(canvas) { }

    protected override string TemplatePath => "UI/Popup/GAS_Popup";
    protected override Enumerators.SoundCode LoopSound => Enumerators.SoundCode.USE_TOOL_GAS;

    public Vector3 RememberedAngles => _rotarrow;

    protected override void OnInit()
    {
        if (_arrow != null) _rotarrow = new Vector3(0, 0, 180);
        index = 1;
    }

    /// <summary>The needle starts from the remembered angle, and later visits remember less per frame.</summary>
    protected override void StartNeedle()
    {
        if (_arrow != null) _arrow.LocalRotation = MathUtil.FromEuler(_rotarrow);
        index++;
    }

    /// <summary>Forgets a partial fill when the level is left; <see cref="index"/> keeps counting.</summary>
    public override void Reset()
    {
        _rotarrow = new Vector3(0, 0, 180);
        if (_arrow != null) _arrow.LocalRotation = MathUtil.FromZ(180f);
    }

    public override void Update()
    {
        if (_arrow == null) return;
        // The rotation stays a quaternion, turned step by step: its z is sin(angle / 2), which goes below zero only
        // once the needle has turned past 0°; an angle folded into 0..360° would never get there.
        var z = _arrow.Rotation.Z;
        if (z > 0 && IsPump)
        {
            _rotarrow = new Vector3(0, 0, _rotarrow.Z - 0.6f / index);
            _arrow.Rotate(0, 0, -TurnSpeed * World.Time.DeltaTime);
        }
        if (z <= 0 && _handle != null && IsPump && !_handle.IsRepair)
        {
            _handle.ComplictGas();
            Finish();
        }
    }
}

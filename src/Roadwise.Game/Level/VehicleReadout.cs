using Roadwise.Engine;
using Roadwise.Game.Platform;

namespace Roadwise.Game.Level;

/// <summary>A small speed, gear and rev readout; the text is rebuilt only when a shown number changes.</summary>
public sealed class VehicleReadout : Behaviour
{
    public VehicleController? vehicle;

    public Label? label;

    private int _kmh = -1;
    private int _gear = int.MinValue;
    private int _rpm = -1;
    private int _limit = -1;

    protected override void Update()
    {
        if (vehicle is null || label is null)
        {
            return;
        }
        var kmh = (int)MathF.Round(vehicle.speedKmh);
        var gear = vehicle.Gear;
        var rpm = (int)(vehicle.EngineRpm / 100f) * 100;
        var limit = (int)MathF.Round(vehicle.SpeedLimitKmh);
        if (kmh == _kmh && gear == _gear && rpm == _rpm && limit == _limit)
        {
            return;
        }
        _kmh = kmh;
        _gear = gear;
        _rpm = rpm;
        _limit = limit;
        var gearText = gear switch
        {
            < 0 => "R",
            0 => "N",
            _ => VehicleSettings.Instance.automaticGear ? "D" + gear : gear.ToString(),
        };
        label.Text = limit > 0 ? $"{kmh} km/h   {gearText}   {rpm} rpm   LIM {limit}" : $"{kmh} km/h   {gearText}   {rpm} rpm";
    }
}

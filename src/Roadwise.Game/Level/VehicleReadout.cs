using System.Globalization;
using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Platform;

namespace Roadwise.Game.Level;

/// <summary>
/// A small speed, gear and rev readout (and the limiter's speed when it holds one) in the place of
/// <see cref="label"/>. The readings change many times a second while driving, so every text it
/// can show is made once, up front, and each part sits in a label of its own: driving makes no
/// garbage. A reading past the tables (a car faster than any of ours) is written out as it comes.
/// </summary>
public sealed class VehicleReadout : Behaviour
{
    private const int TableKmh = 400;
    private const int TableRpmSteps = 200;
    private const int TableGears = 10;

    private static readonly string[] Speeds = Table(TableKmh, n => Number(n) + " km/h");
    private static readonly string[] Revs = Table(TableRpmSteps, n => Number(n * 100) + " rpm");
    private static readonly string[] Limits = Table(TableKmh, n => "LIM " + Number(n));
    private static readonly string[] AutomaticGears = Table(TableGears, n => "D" + Number(n));
    private static readonly string[] ManualGears = Table(TableGears, Number);

    public VehicleController? vehicle;

    public Label? label;

    private Label? _speed;
    private Label? _gear;
    private Label? _revs;
    private Label? _limit;

    private int _kmh = -1;
    private int _gearShown = int.MinValue;
    private int _rpm = -1;
    private int _limitShown = -1;
    private bool _automatic;

    protected override void Start()
    {
        if (label is null)
        {
            return;
        }
        // Speed ends just left of the gear, revs start just right of it: the readout reads as one line.
        _speed = Part("Speed", new Vector2(-121f, 0f), 170f, TextAlignment.MiddleRight);
        _gear = Part("Gear", Vector2.Zero, 60f, TextAlignment.MiddleCenter);
        _revs = Part("Revs", new Vector2(116f, 0f), 160f, TextAlignment.MiddleLeft);
        _limit = Part("Limit", new Vector2(222f, 0f), 110f, TextAlignment.MiddleLeft);
        label.Text = "";
    }

    protected override void Update()
    {
        if (vehicle is null || _speed is null || _gear is null || _revs is null || _limit is null)
        {
            return;
        }
        var kmh = (int)MathF.Round(vehicle.speedKmh);
        var gear = vehicle.Gear;
        var rpm = (int)(vehicle.EngineRpm / 100f) * 100;
        var limit = (int)MathF.Round(vehicle.SpeedLimitKmh);
        var automatic = VehicleSettings.Instance.automaticGear;
        if (kmh != _kmh)
        {
            _kmh = kmh;
            _speed.Text = (uint)kmh < TableKmh ? Speeds[kmh] : Number(kmh) + " km/h";
        }
        if (gear != _gearShown || automatic != _automatic)
        {
            _gearShown = gear;
            _automatic = automatic;
            _gear.Text = gear switch
            {
                < 0 => "R",
                0 => "N",
                < TableGears => automatic ? AutomaticGears[gear] : ManualGears[gear],
                _ => automatic ? "D" + Number(gear) : Number(gear),
            };
        }
        if (rpm != _rpm)
        {
            _rpm = rpm;
            var step = rpm / 100;
            _revs.Text = (uint)step < TableRpmSteps ? Revs[step] : Number(rpm) + " rpm";
        }
        if (limit != _limitShown)
        {
            _limitShown = limit;
            _limit.Text = limit <= 0 ? "" : limit < TableKmh ? Limits[limit] : "LIM " + Number(limit);
        }
    }

    private Label Part(string name, Vector2 at, float width, TextAlignment alignment)
    {
        var part = UiBuilder.CreateLabel(label!, name, UiLayout.At(UiAnchor.Center, at, new Vector2(width, 40f)), "", label!.FontSize, label.Color, alignment);
        part.Bold = label.Bold;
        return part;
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static string[] Table(int count, Func<int, string> text)
    {
        var table = new string[count];
        for (var i = 0; i < count; i++)
        {
            table[i] = text(i);
        }
        return table;
    }
}

namespace Roadwise.Game.Content;

/// <summary>The body styles traffic is drawn in.</summary>
public enum TrafficVehicleKind
{
    CAR = 0,
    VAN = 1,
    BUS = 2,
    LORRY = 3,
    COACH = 4,
}

namespace Roadwise.Game.Content;

/// <summary>
/// How a car is offered on the vehicle stand: its id (also the store key of its bought flag and
/// of its upgrades), its price in XP, and whether it is available from the start.
/// </summary>
public sealed record VehicleOffer(string Id, int Cost, bool Unlocked);

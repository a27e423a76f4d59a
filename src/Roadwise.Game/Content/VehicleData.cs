namespace Roadwise.Game.Content;

/// <summary>
/// One drivable car from the vehicles file: its id (also the store key of its bought flag and of
/// its upgrades), its name, its price in XP, whether it is available from the start, and the
/// numbers its model is built and driven by.
/// </summary>
public sealed record VehicleData(string Id, string Name, int Price, bool Unlocked, VehicleTuning Tuning);

namespace Roadwise.Game.Content;

/// <summary>A vehicle a scene starts with: on <see cref="Path"/>, <see cref="At"/> metres along it; a null model or cruise is drawn or taken from the map.</summary>
public sealed record VehiclePlacement(TrafficPathData Path, float At, TrafficVehicleModel? Model, float Cruise);

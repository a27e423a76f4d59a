namespace Roadwise.Game.Content;

/// <summary>
/// What a level's route meets from start to box: its length in metres, the junctions with lights
/// it drives through, the stop lines it must stop at, the limits of the speed signs it passes (in
/// order of the files, the level's then the map's), the parked cars it overtakes and its turns.
/// </summary>
public sealed record RouteSummary(float Length, int Lights, int Stops, IReadOnlyList<int> Limits, int ParkedCars, int Left, int Right, int Forward)
{
    public int Junctions => Left + Right + Forward;
}

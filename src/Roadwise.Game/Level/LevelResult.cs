namespace Roadwise.Game.Level;

/// <summary>How a level run ended, as the run reports it once the result panel shows.</summary>
/// <param name="Completed">Parked in the finish area with a result of 0 XP or more.</param>
/// <param name="Stars">Stored stars; 0 for a failure.</param>
/// <param name="Xp">XP added to the total: the run's XP, or the failure's (negative) charge.</param>
/// <param name="Reason">The failure's text; empty for a completion.</param>
public sealed record LevelResult(bool Completed, int Map, int Level, int Stars, int Xp, int Violations, string Reason);

namespace Roadwise.Game.Content;

/// <summary>The checked street-furniture parameters of a map.</summary>
public sealed record StreetRules(float TreeSpacing, float LampSpacing, int BenchEvery, int BinEvery);

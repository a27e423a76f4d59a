namespace Roadwise.Game.Content;

/// <summary>One intersection a level's route passes (by map id) and the turn it takes there.</summary>
public sealed class RouteStep
{
    public string intersection = "";

    public RouteTurn turn = RouteTurn.FORWARD;

    public override string ToString() => $"{intersection} {turn}";
}

namespace Roadwise.Game.Content;

/// <summary>What a map can stand on its ground; all but buildings can also be placed by hand (by lower-case name).</summary>
public enum PropKind
{
    Building = 0,
    Tree = 1,
    Lamp = 2,
    Bench = 3,
    Bin = 4,
    Fountain = 5,

    /// <summary>A white marker post on a country road's verge.</summary>
    Post = 6,

    /// <summary>A conifer: a tree of the woods with a cone for a crown.</summary>
    Conifer = 7,
}

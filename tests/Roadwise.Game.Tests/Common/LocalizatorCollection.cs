namespace Roadwise.Game.Tests.Common;

/// <summary>Tests that touch the process-wide localizer and its store connection run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LocalizatorCollection
{
    public const string Name = "Localizator";
}

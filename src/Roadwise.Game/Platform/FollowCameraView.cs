namespace Roadwise.Game.Platform;

/// <summary>The follow camera's views, cycled with C.</summary>
public enum FollowCameraView
{
    Chase = 0,
    Bonnet = 1,
    Top = 2,
}

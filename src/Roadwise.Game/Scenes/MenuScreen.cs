using Roadwise.Engine;

namespace Roadwise.Game.Scenes;

/// <summary>A menu screen's canvas, the root its widgets go under, its focus scope and the canvas for its modal panels.</summary>
public readonly record struct MenuScreen(Canvas Canvas, RectTransform Root, FocusScope Scope, Canvas Panels);

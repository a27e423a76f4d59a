// Raylib and the engine share several type names; inside the host the engine's names win and
// raylib's clashing ones carry an Rl prefix.
global using Raylib_cs;
global using Roadwise.Engine;
global using Camera = Roadwise.Engine.Camera;
global using Color = Roadwise.Engine.Color;
global using GamepadAxis = Roadwise.Engine.GamepadAxis;
global using GamepadButton = Roadwise.Engine.GamepadButton;
global using Material = Roadwise.Engine.Material;
global using Mesh = Roadwise.Engine.Mesh;
global using RenderTexture = Roadwise.Engine.RenderTexture;
global using RlColor = Raylib_cs.Color;
global using RlGamepadAxis = Raylib_cs.GamepadAxis;
global using RlGamepadButton = Raylib_cs.GamepadButton;
global using Image = Roadwise.Engine.Image;
global using RlImage = Raylib_cs.Image;
global using Texture = Roadwise.Engine.Texture;

/*
 * Gives UI tests a world with one canvas and turns pointer actions into world steps. Pointer
 * actions go through Pointer, which sets the input first and then steps one frame, so the world
 * sees every change.
 */
using System.Numerics;

namespace Roadwise.Engine.Tests.Ui;

/// <summary>A world with one canvas, and the pointer moves a player makes, one frame each.</summary>
internal sealed class UiScene : IDisposable
{
    /// <summary>
    /// The screen size is set before the canvas is created, so the canvas never starts from another
    /// size. The default size gives scale 1, where pixels equal canvas units.
    /// </summary>
    public UiScene(float width = 1280f, float height = 720f)
    {
        World = new World();
        World.Input.ScreenSize = new Vector2(width, height);
        Canvas = UiBuilder.CreateCanvas(World, "Canvas");
    }

    public World World { get; }

    public Canvas Canvas { get; }

    public UiSystem Ui => World.Ui;

    /// <summary>A plain panel at a top-left rectangle of the canvas.</summary>
    public Panel Box(string name, float x, float y, float width, float height, Component? parent = null) =>
        UiBuilder.CreatePanel(parent ?? Canvas, name, UiLayout.At(UiAnchor.TopLeft, new Vector2(x, y), new Vector2(width, height)), Color.White);

    public Button Button(string name, float x, float y, float width, float height, Component? parent = null) =>
        UiBuilder.CreateButton(parent ?? Canvas, name, UiLayout.At(UiAnchor.TopLeft, new Vector2(x, y), new Vector2(width, height)), name,
            Color.White, Color.Black);

    public void Pointer(int id, float x, float y, bool down)
    {
        World.Input.SetPointer(id, new Vector2(x, y), down);
        World.Step(1f / 60f);
    }

    public void Down(float x, float y, int id = 0) => Pointer(id, x, y, true);

    public void Up(float x, float y, int id = 0) => Pointer(id, x, y, false);

    /// <summary>
    /// Press and release need a frame each; set within a single frame, the release would overwrite
    /// the press.
    /// </summary>
    public void Tap(float x, float y, int id = 0)
    {
        Down(x, y, id);
        Up(x, y, id);
    }

    /// <summary>
    /// Collects into a new list without stepping the world.
    /// </summary>
    public List<UiDrawItem> DrawList()
    {
        var items = new List<UiDrawItem>();
        Ui.CollectDrawList(items);
        return items;
    }

    public void Dispose() => World.Dispose();
}

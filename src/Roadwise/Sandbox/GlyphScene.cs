using System.Numerics;
using Roadwise.Engine;

namespace Roadwise;

/// <summary>One word of each script in its own box, white on black, for checking that real glyphs are drawn.</summary>
public static class GlyphScene
{
    public const float FontSize = 72f;

    /// <summary>The words and their boxes in canvas units (window pixels at 1280×720).</summary>
    public static readonly (string Word, UiRect Box)[] Words =
    [
        ("驾驶", new UiRect(60f, 60f, 560f, 140f)),
        ("Привет", new UiRect(60f, 260f, 560f, 140f)),
        ("Çağrı", new UiRect(60f, 460f, 560f, 140f)),
    ];

    /// <summary>A sentence too wide for its box, wrapped by the label at spaces.</summary>
    public const string Sentence = "Keep your distance and watch the lights";

    public static readonly UiRect SentenceBox = new(720f, 60f, 420f, 400f);

    public static void Build(SceneBuilder scene)
    {
        var camera = scene.Create("Camera").AddComponent<Camera>();
        camera.ClearMode = CameraClear.Color;
        camera.ClearColor = Color.Black;
        var canvas = UiBuilder.CreateCanvas(scene.World, "Interface");
        foreach (var (word, box) in Words)
        {
            UiBuilder.CreateLabel(canvas, word, UiLayout.At(UiAnchor.TopLeft, box.Position, box.Size), word, FontSize, Color.White,
                TextAlignment.MiddleLeft);
        }
        var wrapped = UiBuilder.CreateLabel(canvas, "Sentence", UiLayout.At(UiAnchor.TopLeft, SentenceBox.Position, SentenceBox.Size), Sentence, 48f,
            Color.White, TextAlignment.TopCenter);
        wrapped.Wrap = true;
    }
}

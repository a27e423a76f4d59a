namespace Roadwise.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class WindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private readonly Display _display;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"roadwise-window-{Guid.NewGuid():N}");

    public WindowTests(Display display)
    {
        _display = display;
        Directory.CreateDirectory(_dir);
    }

    private Picture Screenshot(string scene, params string[] more)
    {
        Assert.True(_display.Name is not null, "Xvfb did not start");
        var path = Path.Combine(_dir, $"{scene}.png");
        var (code, output) = GameProcess.Run(_display.Name, Timeout, ["--data-dir", _dir, "--scene", scene, "--screenshot", path, .. more]);
        Assert.True(code == 0, output);
        Assert.True(File.Exists(path), output);
        return Picture.Load(path);
    }

    private static bool SkyLike((byte R, byte G, byte B) p) => p.B > p.R + 30 && p.B >= p.G;

    [WindowFact]
    public void Sandbox_screenshot_has_sky_on_top_and_the_scene_in_the_middle()
    {
        var picture = Screenshot("sandbox");

        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        Assert.Equal(1280 * 12, picture.Where(0, 0, 1280, 12, SkyLike).Count());
        var centre = picture.Where(600, 320, 80, 80, p => !SkyLike(p)).Count();
        Assert.True(centre > 80 * 80 * 0.9, $"only {centre} of the centre's pixels are not sky");
    }

    [WindowFact]
    public void Red_box_at_plus_x_shows_on_the_right_of_a_camera_looking_along_z()
    {
        var picture = Screenshot("orientation", "--window", "640x360");

        static bool Red((byte R, byte G, byte B) p) => p.R > 200 && p.G < 60 && p.B < 60;
        Assert.Empty(picture.Where(0, 0, picture.Width / 2, picture.Height, Red));
        Assert.True(picture.Where(picture.Width / 2, 0, picture.Width / 2, picture.Height, Red).Count() > 500);
    }

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }
}

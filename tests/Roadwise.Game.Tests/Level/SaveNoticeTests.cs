using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Level;
using Roadwise.Game.Scenes;

namespace Roadwise.Game.Tests.Level;

/// <summary>The main menu over a data folder in a given state, and what its notice tells the player.</summary>
[Collection(GameStateCollection.Name)]
public sealed class SaveNoticeTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "roadwise-notice-" + Guid.NewGuid().ToString("N"));

    private World? world;

    private string PrefsPath => Path.Combine(dir, "prefs.json");

    public SaveNoticeTests()
    {
        GameState.ResetAll();
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        world?.Dispose();
        GameState.ResetAll();
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void A_damaged_progress_file_is_told_once_on_the_first_menu()
    {
        File.WriteAllText(PrefsPath, "{\"xp_level\": 7");

        OpenMenu();
        var first = ShownNotice();
        WaitUntilGone();
        OpenMenu();

        Assert.NotNull(first);
        Assert.StartsWith("Your progress file was damaged and has been kept as prefs.json.corrupt-", first);
        Assert.Null(ShownNotice());
    }

    [Fact]
    public void A_failing_save_is_told_once_and_again_only_after_a_save_has_worked()
    {
        OpenMenu();
        Assert.Null(ShownNotice());
        BecomeAFolder();

        PrefsHelper.SetInt(PrefsKeys.PREFS_STEERING, 1);
        var first = ShownNotice();
        WaitUntilGone();
        PrefsHelper.SetInt(PrefsKeys.PREFS_STEERING, 2);
        var second = ShownNotice();

        Directory.Delete(PrefsPath);
        PrefsHelper.SetInt(PrefsKeys.PREFS_STEERING, 3);
        BecomeAFolder();
        PrefsHelper.SetInt(PrefsKeys.PREFS_STEERING, 0);

        Assert.Equal("Progress could not be saved: prefs.json is a folder, not a file.", first);
        Assert.Null(second);
        Assert.Equal(first, ShownNotice());
    }

    private void BecomeAFolder()
    {
        File.Delete(PrefsPath);
        Directory.CreateDirectory(PrefsPath);
    }

    private void OpenMenu()
    {
        if (world is null)
        {
            world = new World(new WorldOptions { DataDirectory = dir });
            GameStores.Install();
            world.Scenes.Catalog = new SceneCatalog().Add(MainScene.Name, MainScene.Build);
        }
        world.Scenes.LoadAsync(MainScene.Name);
        Frames(3);
    }

    /// <summary>The notice's text while it is on screen, null when none is.</summary>
    private string? ShownNotice()
    {
        Frames(1);
        var notice = world!.FindObjectOfType<UIMessageController>(includeInactive: true)!;
        return notice.GameObject.ActiveInHierarchy ? notice.text!.Text : null;
    }

    private void WaitUntilGone()
    {
        for (var i = 0; i < 60 * 30 && ShownNotice() is not null; i++)
        {
        }
        Assert.Null(ShownNotice());
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            world!.Step(1 / 60f);
        }
    }
}

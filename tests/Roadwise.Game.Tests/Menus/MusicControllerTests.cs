/*
 * Checks that one music player lives on across scene changes, that its clips swap and loop, and
 * that the generated clips wrap smoothly. The constructor registers two small scenes in a fresh
 * world. Load switches between them, and MenuOpener asks the copy in its own scene for the menu
 * music when "main" opens. The tests then compare the static MusicController.instance, the play
 * count and the playback time before and after. That instance outlives a single world, so the
 * class belongs to the game state collection, whose tests xUnit does not run in parallel with each
 * other.
 */
using Roadwise.Engine;
using Roadwise.Game.Menus;


namespace Roadwise.Game.Tests.Menus;

[Collection(GameStateCollection.Name)]
public sealed class MusicControllerTests : IDisposable
{
    private readonly TestGame fresh = new();

    public MusicControllerTests()
    {
        // A menu screen as its data will be: the music player placed under the screen object,
        // and the menu holding a reference to the copy of its own scene.
        fresh.World.Scenes.Catalog
            .Add("main", b =>
            {
                var menu = b.Create("menu");
                b.Create("lblTitle", menu);
                var music = b.Create("music", menu);
                music.AddComponent<AudioSource>();
                var player = music.AddComponent<MusicController>();
                var opener = menu.AddComponent<MenuOpener>();
                // Points at the copy built with this scene, not at the surviving player. On a
                // second load the call therefore goes through a copy that has removed itself,
                // which is the case the first test needs.
                opener.musicPlayer = player;
            })
            .Add("vehicle_select", b => b.Create("stand"));
    }

    public void Dispose() => fresh.Dispose();

    /// <summary>
    /// LoadAsync only starts the load. The two frames let the scene come in and MenuOpener.Start
    /// run, so callers can assert straight away.
    /// </summary>
    private void Load(string scene)
    {
        fresh.World.Scenes.LoadAsync(scene);
        fresh.Frames(2);
    }

    [Fact]
    public void The_first_player_outlives_every_screen_and_later_copies_remove_themselves()
    {
        Load("main");
        var kept = MusicController.instance;
        Assert.NotNull(kept);
        Assert.Equal(SceneManager.PersistentSceneName, kept!.GameObject.Scene.Name);
        // The player was built as a child of the menu, so it has to be detached before it can
        // outlive that menu. The menu itself must stay behind in "main".
        Assert.Null(kept.Transform.Parent);
        Assert.Equal("main", fresh.World.Find("menu")!.Scene.Name);
        var source = kept.Source!;
        Assert.True(source.IsPlaying);
        Assert.Same(kept.menuMusic, source.Clip);
        Assert.True(source.Loop);
        // Baseline for the reload below: an unchanged count means the clip was never started
        // again.
        var plays = source.PlayCount;

        Load("vehicle_select");
        fresh.Frames(30);
        Assert.True(source.IsPlaying);
        var position = source.Time;
        Assert.True(position > 0f);

        Load("main");

        Assert.Same(kept, MusicController.instance);
        // Inactive objects are included, so a copy that was merely switched off would fail here.
        Assert.Equal(new[] { kept }, fresh.World.FindObjectsOfType<MusicController>(includeInactive: true));
        Assert.Null(fresh.World.Find("menu")!.Transform.Find("music"));
        Assert.NotNull(fresh.World.Find("lblTitle"));
        var opener = fresh.World.FindObjectOfType<MenuOpener>()!;
        Assert.Same(kept, opener.found);
        // The menu asked its own copy, and the kept player just kept playing.
        Assert.Equal(plays, source.PlayCount);
        Assert.True(source.IsPlaying);
        Assert.True(source.Time > position);

        // Whatever the kept player was doing, a menu asking its own copy gets the menu music.
        kept.PlayGameMusic();
        Load("main");
        Assert.Same(kept.menuMusic, source.Clip);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Game_music_replaces_the_menu_music_and_the_menu_music_comes_back()
    {
        var player = NewPlayer(fresh.World);
        var source = player.Source!;

        player.PlayMenuMusic();
        player.PlayGameMusic();

        Assert.Same(player.gameMusic, source.Clip);
        Assert.True(source.IsPlaying);
        Assert.True(source.Loop);

        player.PlayMenuMusic();
        Assert.Same(player.menuMusic, source.Clip);
        // One start for each of the three calls: menu, game, menu.
        Assert.Equal(3, source.PlayCount);

        player.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_player_left_by_an_earlier_world_does_not_block_the_next_one()
    {
        // This player is neither stopped nor destroyed, so the static instance still refers to it
        // when the second world creates its own.
        var first = NewPlayer(fresh.World);

        using var next = new World();
        var second = NewPlayer(next);

        Assert.Same(second, MusicController.instance);
        Assert.False(second.GameObject.IsDestroyed);
        Assert.NotSame(first, second);
    }

    public static TheoryData<string> Loops => new() { "menu", "game" };

    [Theory]
    [MemberData(nameof(Loops))]
    public void The_built_in_loops_stay_in_range_and_wrap_without_a_click(string loop)
    {
        var clip = loop == "menu" ? MusicSynth.MenuLoop() : MusicSynth.GameLoop();
        var samples = clip.Samples;

        Assert.InRange(clip.Length, 4f, 12f);
        var largestStep = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            Assert.InRange(samples[i], -1f, 1f);
            if (i > 0)
            {
                largestStep = MathF.Max(largestStep, MathF.Abs(samples[i] - samples[i - 1]));
            }
        }
        // A silent clip would pass the wrap check with 0 <= 0, so some movement is required first.
        // With a largest inner step of 0.1, for example, a clip ending at 0.3 and starting at -0.3
        // would fail with a wrap step of 0.6.
        Assert.True(largestStep > 0f);
        // Going from the last sample back to the first must look like any step inside the clip.
        Assert.True(MathF.Abs(samples[0] - samples[^1]) <= largestStep, $"wrap step {MathF.Abs(samples[0] - samples[^1])}, largest inside {largestStep}");
    }

    /// <summary>
    /// Builds a player without loading a scene or running a frame, so play counts start from the
    /// caller's own first request.
    /// </summary>
    private static MusicController NewPlayer(World world)
    {
        var music = new GameObject(world, "music");
        music.AddComponent<AudioSource>();
        return music.AddComponent<MusicController>();
    }

    /// <summary>Stands in for the main menu: plays the menu music when it opens.</summary>
    private sealed class MenuOpener : Behaviour
    {
        public MusicController? musicPlayer;

        public MusicController? found;

        protected override void Start()
        {
            // Searches before asking for music, so on a reload the surviving player must already
            // be the one that is found.
            found = World.FindObjectOfType<MusicController>();
            musicPlayer?.PlayMenuMusic();
        }
    }
}

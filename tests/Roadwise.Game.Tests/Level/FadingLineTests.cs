/*
 * Steps a test world by hand and reads alpha, state and active flags between the steps, so the
 * durations checked are in the world's own time and not wall-clock time. The constructor builds
 * the event line on a small HUD canvas and runs one frame. A test then calls Show, advances
 * through Step or Seconds, and looks at the canvas group. The notice test builds its own canvas
 * and goes through the static UIMessage.Show instead.
 */
using Roadwise.Engine;
using Roadwise.Game.Level;

namespace Roadwise.Game.Tests.Level;

/// <summary>The score-event line and the menu notice: how long a text holds, fades, and what stops it.</summary>
[Collection(GameStateCollection.Name)]
public sealed class FadingLineTests : IDisposable
{
    private readonly TestGame game = new();
    private readonly World world;
    private readonly UIEventMessage line;

    public FadingLineTests()
    {
        world = game.World;
        var canvas = UiBuilder.CreateCanvas(world, "HUD");
        var group = UiBuilder.CreateObject(canvas, "EventMessage", UiLayout.Fill);
        line = new GameObject(world, "game").AddComponent(new UIEventMessage
        {
            text = UiBuilder.CreateLabel(group, "Text", UiLayout.Fill, "", 30f, Color.White),
            canvasGroup = group.GameObject.AddComponent<CanvasGroup>(),
        });
        world.Step(1f / 60f);
    }

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_line_holds_about_3_9_seconds_then_fades_out_over_about_4_6_whatever_the_frame_rate(int fps)
    {
        var frame = 1f / fps;
        line.Show("+30 XP", UIEventMessage.GREEN);
        Assert.True(line.canvasGroup!.GameObject.ActiveSelf);
        var shown = world.Time.TimeAsDouble;
        double? fadeStart = null;
        // The 20 s cap ends the loop if the line never stops; a healthy run needs about 3.9 + 4.6
        // = 8.5 s.
        while (line.state != UIEventMessage.State.STOPPED && world.Time.TimeAsDouble - shown < 20)
        {
            world.Step(frame);
            // Alpha is read after the step, so the first drop happened during the step just taken.
            // Its start is one frame back, which keeps the error within a frame (0.033 s at 30
            // fps).
            if (fadeStart is null && line.canvasGroup.Alpha < 1f)
            {
                fadeStart = world.Time.TimeAsDouble - frame;
            }
        }
        var stopped = world.Time.TimeAsDouble;

        Assert.InRange(fadeStart!.Value - shown, 3.75, 4.0);
        Assert.InRange(stopped - fadeStart.Value, 4.45, 4.7);
        Assert.Equal(0f, line.canvasGroup.Alpha);
        // Hiding is checked one step after STOPPED, so the object may still be active in the step
        // that ends the fade.
        world.Step(frame);
        Assert.False(line.canvasGroup.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_paused_game_freezes_the_line_and_a_new_line_during_the_fade_starts_at_full_strength()
    {
        line.Show("-10 XP", UIEventMessage.RED);
        // 5 s is about 1.1 s into the fade, so alpha is strictly between 0 and 1.
        Seconds(5f);
        var alpha = line.canvasGroup!.Alpha;
        Assert.InRange(alpha, 0.05f, 0.95f);

        world.Time.TimeScale = 0f;
        Seconds(30f);
        Assert.Equal(alpha, line.canvasGroup.Alpha);
        Assert.Equal(UIEventMessage.State.RUNNING, line.state);

        world.Time.TimeScale = 1f;
        line.Show("+40 XP", UIEventMessage.GREEN);
        world.Step(1f / 60f);
        Assert.Equal(1f, line.canvasGroup.Alpha);
        Assert.Equal("+40 XP", line.text!.Text);
        Assert.Equal(UIEventMessage.GREEN, line.text.Color);
        // 3.5 s is under the shortest hold allowed above (3.75 s), so full alpha here shows that
        // the hold began again too.
        Seconds(3.5f);
        Assert.Equal(1f, line.canvasGroup.Alpha);
    }

    [Fact]
    public void A_notice_shows_on_its_own_object_and_hides_it_once_faded()
    {
        var canvas = UiBuilder.CreateCanvas(world, "Menu");
        var notice = UiBuilder.CreateObject(canvas, "Message", UiLayout.Fill);
        var text = UiBuilder.CreateLabel(notice, "Text", UiLayout.Fill, "", 30f, Color.White);
        notice.GameObject.AddComponent(new UIMessageController { text = text });
        notice.GameObject.SetActive(false);
        new GameObject(world, "UIMessage").AddComponent(new UIMessage { messageObject = notice.GameObject });
        world.Step(1f / 60f);

        UIMessage.Show("+1000 XP");
        world.Step(1f / 60f);

        Assert.True(notice.GameObject.ActiveSelf);
        Assert.Equal("+1000 XP", text.Text);
        Assert.Equal(1f, notice.GameObject.GetComponent<CanvasGroup>()!.Alpha);
        // 8 s and then 9 s bracket the expected end at about 8.5 s.
        Seconds(8f);
        Assert.True(notice.GameObject.ActiveSelf);
        Seconds(1f);
        Assert.False(notice.GameObject.ActiveSelf);
    }

    private void Seconds(float seconds)
    {
        // The cast drops any part of a frame: 3.5 s gives 210 steps.
        for (var i = 0; i < (int)(seconds * 60f); i++)
        {
            world.Step(1f / 60f);
        }
    }
}

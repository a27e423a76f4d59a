using Roadwise.Engine;
using Roadwise.Game.Common;

namespace Roadwise.Game.Menus;

/// <summary>
/// What the menus ask of the advertising service: a reward behind a watched video, the exit flow,
/// the maker's other games. Until the service is in the build, a reward is given at once, leaving
/// shows the menu's own question, and more games opens nothing.
/// </summary>
public static class MenuAds
{
    /// <summary>Asks the question; the reward runs once a video was watched to the end.</summary>
    public static void Offer(string question, Action reward)
    {
        Log.w("no advertising service in this build: \"" + question.Replace('\n', ' ') + "\" is granted without a video");
        reward();
    }

    /// <summary>The exit flow: the question whether to leave.</summary>
    public static void ShowQuit(GameObject? question)
    {
        if (question is null)
        {
            World.Current?.Device.Quit();
            return;
        }
        question.SetActive(true);
    }

    public static void OpenMoreGames() => Log.w("more games: this build knows no store address yet");
}

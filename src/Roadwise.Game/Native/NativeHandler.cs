using Roadwise.Engine;
using Roadwise.Game.Common;

namespace Roadwise.Game.Native;

/// <summary>
/// The gateway to the native plug-in's ad breaks. The desktop build has no plug-in, so every break
/// ends the way a missing plug-in class does: its callback goes at once to the object "game".
/// The interval rule and the ad networks arrive with the native bridge.
/// </summary>
public sealed class NativeHandler : Behaviour
{
    public enum Break
    {
        MENU = 0,
        GAME_ENTER = 1,
        GAME = 2,
        GAME_EXIT = 3,
        MENU_EXIT = 4,
    }

    /// <summary>The break most recently asked for; names the callback <see cref="SendCallback"/> sends.</summary>
    public static Break currentBreak = Break.MENU;

    public static void OnMenuBreak() => ShowBreak(Break.MENU);

    public static void OnGameEnter() => ShowBreak(Break.GAME_ENTER);

    public static void OnGameBreak() => ShowBreak(Break.GAME);

    public static void OnGameExit() => ShowBreak(Break.GAME_EXIT);

    public static void OnMenuExit() => ShowBreak(Break.MENU_EXIT);

    /// <summary>Delivers the current break's callback by name to the active object "game", if there is one.</summary>
    public static void SendCallback()
    {
        var name = currentBreak switch
        {
            Break.MENU => "OnMenuBreakCallback",
            Break.GAME_ENTER => "OnGameEnterCallback",
            Break.GAME => "OnGameBreakCallback",
            Break.GAME_EXIT => "OnGameExitCallback",
            Break.MENU_EXIT => "OnMenuExitCallback",
            _ => null,
        };
        var game = name is null ? null : World.Current?.Find("game");
        if (game is null)
        {
            return;
        }
        Log.i("sending callback: " + name);
        game.SendMessage(name!);
    }

    /// <summary>Back to the state at process start.</summary>
    internal static void Reset() => currentBreak = Break.MENU;

    private static void ShowBreak(Break kind)
    {
        currentBreak = kind;
        SendCallback();
    }
}
